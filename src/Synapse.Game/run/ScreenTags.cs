namespace Synapse.Game.Run;

/// <summary>Element group tags that the game screens carry and the run objects look for.</summary>
public static class ScreenTags
{
    /// <summary>The game screen's own controls (clock, score, back button): a normal fade-out leaves them alone.</summary>
    public const string GameScreenUI = "GameScreenUI";
    /// <summary>Parts of the score screen; hidden when the screen starts.</summary>
    public const string ScoresScreenUI = "ScoresScreenUI";
    /// <summary>Left out of the score screen's fade-in.</summary>
    public const string DoNotFade = "DoNotFade";
    /// <summary>Faded like the rest but never hidden.</summary>
    public const string DoNotDeactivate = "DoNotDeactivate";
}
