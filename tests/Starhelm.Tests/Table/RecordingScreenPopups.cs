using Starhelm.Content;
using Starhelm.Engine.Rendering;
using Starhelm.Rules.Screen;
using Starhelm.Table;

namespace Starhelm.Tests.Table;

/// <summary>The game screen's popups as a list of what was asked for (the real ones are the app's scene popups).</summary>
public sealed class RecordingScreenPopups : IGameScreenPopups
{
    public List<string> Opened { get; } = [];

    public bool IsShowingPopup { get; set; }

    public (ResourceType Resource, Sprite? Icon)? LastResourceInfo { get; private set; }

    public void ShowSettings(Action onHide) => Opened.Add("settings");

    public void ShowDeathReport(Death? death, DeathCause cause) => Opened.Add($"death:{death?.id}");

    public void ShowResourceInfo(ResourceType resource, Sprite? icon)
    {
        LastResourceInfo = (resource, icon);
        Opened.Add($"resource:{resource}");
    }

    public void ShowActivableModificatorInfo(Modificator modificator, bool showActivate) => Opened.Add($"{modificator.id}:{showActivate}");

    public void ShowActivableModificators() => Opened.Add("list");
}
