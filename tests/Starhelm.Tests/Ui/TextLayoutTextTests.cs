using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Ui;

public class TextLayoutTextTests
{
    [Fact]
    public void A_start_of_the_layout_text_is_placed_as_in_the_whole_and_only_it_is_drawn()
    {
        var engine = new EngineCore();
        var obj = new SceneObject("label", engine.ActiveScene, rectTransform: true);
        ((RectTransform)obj.Transform).SizeDelta = new System.Numerics.Vector2(300, 400);
        var text = obj.AddComponent<Text>();
        text.FontSize = 30;
        text.Wrap = true;
        const string whole = "Captain? Captain. The sedative has worn off and we launch today.";
        text.Value = whole;
        engine.Step(0.016f);
        var wholeLines = text.Layout.LineCount;
        Assert.True(wholeLines > 2);

        // While typing, the first line would be laid out alone and fill up with a word that later moves down.
        text.LayoutText = whole;
        text.Value = whole[..20];
        engine.Step(0.016f);
        Assert.Equal(wholeLines, text.Layout.LineCount);
        var command = FindText(engine.DrawList);
        Assert.Equal(20, command.VisibleTextLength);

        text.LayoutText = null;
        engine.Step(0.016f);
        Assert.True(text.Layout.LineCount < wholeLines);
        Assert.Equal(0, FindText(engine.DrawList).VisibleTextLength);

        // A value that is not the start of the layout text is laid out alone.
        text.LayoutText = "Something else entirely, long enough to wrap over lines.";
        engine.Step(0.016f);
        Assert.Equal(0, FindText(engine.DrawList).VisibleTextLength);
    }

    [Fact]
    public void A_typed_start_of_a_balanced_text_already_sits_on_the_balanced_lines()
    {
        var engine = new EngineCore();
        var obj = new SceneObject("label", engine.ActiveScene, rectTransform: true);
        ((RectTransform)obj.Transform).SizeDelta = new System.Numerics.Vector2(60, 400);
        var text = obj.AddComponent<Text>();
        text.FontSize = 10;
        text.Wrap = true;
        const string whole = "alpha beta gamma";
        // "alpha beta" alone fits one line; within the whole it must not, or "beta" would jump down later.
        text.LayoutText = whole;
        text.Value = "alpha beta";
        engine.Step(0.016f);
        Assert.Equal(["alpha ", "beta gamma"], Enumerable.Range(0, text.Layout.LineCount).Select(text.Layout.LineText));
        Assert.Equal(10, FindText(engine.DrawList).VisibleTextLength);
    }

    private static DrawCommand FindText(DrawList list)
    {
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Text)
                return c;
        }
        throw new InvalidOperationException("no text was drawn");
    }
}
