using Synapse.Engine;
using Synapse.Game.Games.Warehouse;
using Synapse.Game.Profile;
using WarehouseController = Synapse.Game.Games.Warehouse.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

/// <summary>The "Warehouse" screen of the whole game, headless: a run is watched, questions answered on the keypad or keyboard.</summary>
internal sealed class WarehouseStage : ScreenStage<WarehouseStage>
{
    public static WarehouseStage Open(int seed = 1, Action<SavedData>? profile = null) => Open(new SeededRandom(seed), profile);

    public static WarehouseStage Open(IRandomSource random, Action<SavedData>? profile = null) =>
        Boot(new WarehouseStage(), "Warehouse", random, profile);

    public WarehouseController Controller => Controller<WarehouseController>();
    public GameArea Area => Controller.m_area ?? throw new InvalidOperationException("No game area on screen.");
    public int[] Counts => Area.m_numberOfPacks;
    /// <summary>A question is up as the player sees it: the bar shows and its keys are not veiled.</summary>
    public bool QuestionShown => IsShown(WarehouseScreen.QuestionBarName) && !IsShown(WarehouseScreen.KeypadVeilName);
    public string Answer => Runtime.FindAnywhere(WarehouseScreen.AnswerName)!.Require<Text>().Value;
    public int AskedKind => Controller.m_kindOfPackForQuestion;
    public int RightCount => Counts[AskedKind];

    /// <summary>Lets the traffic run until the next question shows.</summary>
    public WarehouseStage WaitForQuestion(double limit = 40) => WaitUntil(() => QuestionShown, limit);

    /// <summary>Taps the keys of a text: digits, "&lt;" for delete, "=" for confirm.</summary>
    public WarehouseStage Type(string keys)
    {
        foreach (var ch in keys)
        {
            var value = ch switch { '<' => AnswerText.m_undoValue, '=' => AnswerText.m_enterValue, _ => ch - '0' };
            Tap(WarehouseScreen.KeyName(value));
        }
        return this;
    }

    public WarehouseStage AnswerRight() => Type(RightCount + "=");

    public WarehouseStage AnswerWrong() => Type(RightCount + 1 + "=");
}
