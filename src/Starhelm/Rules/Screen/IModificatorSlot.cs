using Starhelm.Content;

namespace Starhelm.Rules.Screen;

/// <summary>One of the icon slots under the card that show the active modificators.</summary>
public interface IModificatorSlot
{
    /// <summary>True while the slot shows a modificator.</summary>
    bool IsActive { get; }

    void Activate(Modificator modificator);

    void Deactivate();

    /// <summary>An empty slot advertises (or stops advertising) that a modificator can be activated.</summary>
    void ActivableModAvailable(bool any);
}
