using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Menu;

/// <summary>The day's challenge as a player takes it: from the DAILY card on the main menu to the score screen and back.</summary>
internal static class DailySteps
{
    public static DailyChallenges Daily<T>(this ScreenStage<T> s) where T : ScreenStage<T> => s.Runtime.Shared.Require<DailyChallenges>();

    public static string Tile(string game) => DailyCard.TilePrefix + game;

    /// <summary>Taps the game's tile on the DAILY card.</summary>
    public static T TapDaily<T>(this T s, string game) where T : ScreenStage<T> => s.Tap(Tile(game));

    /// <summary>Taps the game's tile and waits until its challenge's first board is placed and nothing slides over it.</summary>
    public static T PlayDaily<T>(this T s, string game) where T : ScreenStage<T> => s.TapDaily(game).WaitForDailyBoard(game);

    /// <summary>On the game's screen (opened from the card or its popup): waits out the start menu, the countdown and the panels sliding away.</summary>
    public static T WaitForDailyBoard<T>(this T s, string game) where T : ScreenStage<T> =>
        s.WaitUntil(() => s.Screen == game && s.HasBoard, 10).WaitUntilPlayable();

    /// <summary>Lets the run's clock run out (a challenge offers no more time) and waits until the score screen has faded in.</summary>
    public static T FinishDaily<T>(this T s) where T : ScreenStage<T>
    {
        s.RunOutTheClock();
        var fader = s.Runtime.FindAnywhere("GameFader")!.Require<GameFader>();
        return s.WaitUntil(() => !fader.m_wasLostEventCalled && s.IsShown(ScoreScreen.DailyBannerName), 10);
    }

    /// <summary>From a game screen back to the main menu: the start menu first, then the menu.</summary>
    public static T BackToMenu<T>(this T s) where T : ScreenStage<T>
    {
        for (var guard = 0; s.Screen != MainMenuScreen.Name; guard++)
        {
            if (guard > 5) throw new InvalidOperationException("The back button did not lead to the main menu.");
            s.LeaveRun().Frames(2);
            // The ad that follows a run, when one shows.
            s.Advance(0.5);
        }
        return s.Frames(2);
    }

    /// <summary>The day's attempt of <paramref name="game"/> as kept, or null.</summary>
    public static DailyAttempt? Attempt<T>(this ScreenStage<T> s, string game) where T : ScreenStage<T> =>
        s.Daily().Today is { } day ? s.Daily().AttemptOf(day, game) : null;
}
