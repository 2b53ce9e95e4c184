using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;
using Starhelm.Engine.Ui;
using Starhelm.Rules;
using Starhelm.Services;
using Starhelm.Ui;

namespace Starhelm.Table;

/// <summary>
/// Puts text on the label beside it, typed out letter by letter when it starts with "[animate]". While it types
/// it holds one unit of the input lock; the first touch finishes the text at once.
/// </summary>
public sealed class TextWriter : Component
{
    public Text? textComponent;
    public bool writing;
    public string textToWrite = "";
    public FrameTask writeTask;

    /// <summary>The label's current text; setting it writes at the default speed.</summary>
    public string text
    {
        get => textComponent?.Value ?? "";
        set => WriteText(value, TypewriterMarkup.DEFAULT_LETTERS_PER_SECOND);
    }

    protected override void Awake() => textComponent ??= GetComponent<Text>();

    public void WriteText(string value, float lettersPerSecond = TypewriterMarkup.DEFAULT_LETTERS_PER_SECOND)
    {
        value ??= "";
        Stop();
        textToWrite = value;
        if (!TypewriterMarkup.IsAnimated(value))
        {
            SetLabel(value);
            return;
        }
        if (!AppConfig.TextWriterAnimation)
        {
            SetLabel(TypewriterMarkup.PlainText(value));
            return;
        }
        writeTask = StartTask(Type(TypewriterMarkup.Parts(value), lettersPerSecond));
    }

    /// <summary>Finishes a running typing at once.</summary>
    public void Stop()
    {
        if (!writing)
            return;
        writeTask.Stop();
        SetLabel(TypewriterMarkup.PlainText(textToWrite));
        EndTyping();
    }

    private IEnumerator<object?> Type(string[] parts, float lettersPerSecond)
    {
        if (GameController.Instance is { } controller)
            controller.LockInputCounter++;
        SwipeDragRecognizer.OnGestureStarted += Stop;
        writing = true;
        SetLabel("");
        // Lay the whole text out from the start, so a word being typed never jumps to the next line.
        if (textComponent != null)
            textComponent.LayoutText = TypewriterMarkup.PlainText(textToWrite);
        var interval = lettersPerSecond > 0f ? 1f / lettersPerSecond : 0f;
        foreach (var part in parts)
        {
            if (TypewriterMarkup.IsPause(part))
            {
                yield return Wait.Seconds(TypewriterMarkup.PauseSeconds(part));
                continue;
            }
            for (var i = 0; i < part.Length; i++)
            {
                SetLabel(textComponent?.Value + part[i]);
                yield return Wait.Seconds(interval);
            }
        }
        EndTyping();
    }

    private void EndTyping()
    {
        if (textComponent != null)
            textComponent.LayoutText = null;
        SwipeDragRecognizer.OnGestureStarted -= Stop;
        if (GameController.Instance is { } controller)
            controller.LockInputCounter--;
        writing = false;
    }

    private void SetLabel(string value)
    {
        if (textComponent != null)
            textComponent.Value = value;
    }

    // The shared event outlives the scene; a destroyed writer must not be called by the next touch.
    protected override void OnDestroy() => SwipeDragRecognizer.OnGestureStarted -= Stop;
}
