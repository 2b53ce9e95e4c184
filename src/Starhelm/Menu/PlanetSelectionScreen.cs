using Starhelm.Content;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Rules;

namespace Starhelm.Menu;

/// <summary>
/// The menu page that leads back into the game: one button per planet, side by side, the reached planets first in
/// the order reached, and it opens on the planet the mission is on.
/// </summary>
public partial class PlanetSelectionScreen : MenuAnimableScreen
{
    /// <summary>A button in the strip that the others are copied from; hidden once they are made.</summary>
    public PlanetButton? planetTemplate;

    /// <summary>Makes a copy of the template under a parent (the scene's own builder of the template).</summary>
    public Func<SceneObject, PlanetButton>? copyTemplate;

    /// <summary>Asks the window for the game screen's first pictures (wired by the scene builder).</summary>
    public Action? prepareGame;

    public PlanetSelectionScreen()
    {
        elementsNumber = 3;
        animationTime = 0.8f;
        easeType = Util.EaseType.EaseOutExponential;
    }

    /// <summary>The buttons made on the first frame, left to right.</summary>
    public List<PlanetButton> Buttons { get; } = [];

    protected override void Start()
    {
        var planets = Enum.GetValues<Location>().Where(l => l != Location.Ship).ToList();
        defaultElement = 0;
        planetTemplate?.SceneObject.SetActive(true);
        // Aboard the ship (or on a planet a damaged save left out of the list) the mission must still be able to
        // go on where it is, so that place comes first.
        var current = GameController.Location;
        if (!LocationsUnlocked.Contains(current))
            AddButton(current);
        foreach (var planet in LocationsUnlocked)
        {
            if (planet == GameController.Location)
                defaultElement = Buttons.Count;
            AddButton(planet);
        }
        foreach (var planet in planets.Where(p => p != current && !LocationsUnlocked.Contains(p)))
            AddButton(planet);
        planetTemplate?.SceneObject.SetActive(false);
        elementsNumber = Buttons.Count;
        base.Start();
        // A planet's button loads the table at once, with no way out to play first: its pictures are
        // rasterized while the player looks at the menu.
        prepareGame?.Invoke();
    }

    public override bool MoveWithin(MoveDirection direction)
    {
        if (direction == MoveDirection.Left)
            LeftButtonPressed();
        else if (direction == MoveDirection.Right)
            RightButtonPressed();
        else
            return false;
        return true;
    }

    private void AddButton(Location planet)
    {
        if (planetTemplate == null || copyTemplate == null)
            return;
        var copy = copyTemplate(planetTemplate.SceneObject.Parent ?? SceneObject);
        copy.Configure(planet);
        Buttons.Add(copy);
    }
}
