using Starhelm.Content;

namespace Starhelm.Rules;

/// <summary>
/// Where the class-level state meets the game screen. The setters call these only when the component exists;
/// the game scene implements them (labels, background, card view). Without an implementation the calls vanish,
/// so the state stays headless.
/// </summary>
public partial class GameController
{
    partial void ShowTotalTime(int value);

    partial void ShowCaptainCommandTime(int value);

    partial void ShowCaptainName(string name);

    partial void ShowLocation(Location value);

    partial void ShowCard(Card card);

    /// <summary>The year, the captain and the place as the mission holds them.</summary>
    private void ShowMission()
    {
        ShowTotalTime(TotalTime);
        ShowCaptainCommandTime(CaptainCommandTime);
        ShowCaptainName(CaptainName);
        ShowLocation(Location);
    }
}
