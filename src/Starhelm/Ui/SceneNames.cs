namespace Starhelm.Ui;

/// <summary>The scenes the game loads by name.</summary>
public static class SceneNames
{
    public const string Start = "Start";
    public const string Game = "Game";
    public const string Menu = Rules.GameController.MenuSceneName;
}
