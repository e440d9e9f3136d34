using Synapse.Engine;
using Synapse.Game.Games.PatternSearch;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Games.PatternSearch;

/// <summary>The "PatternSearch" screen on the shared stage, with the field read as a player reads it: layer by layer.</summary>
internal sealed class PatternSearchStage : ScreenStage<PatternSearchStage>
{
    public static PatternSearchStage Open(int seed = 1, Action<SavedData>? profile = null) =>
        Boot(new PatternSearchStage(), "PatternSearch", new SeededRandom(seed), profile);

    public GameManager Game => Controller<GameManager>();
    public int Size => Game.m_blockMatrix.Count;

    public static string Box(int row, int column) => PatternSearchBoard.BoxName(row, column);

    /// <summary>What a look shows: each layer's picture and colour, bottom to top.</summary>
    public static string Shown(Element look)
    {
        string Layer(string name)
        {
            var image = look.FindChild(name)!.Require<Image>();
            return name + ":" + image.Picture + ":" + (image.Picture is null ? image.Color : image.PictureColor);
        }
        return string.Join(" ", Layer(PatternSearchBoard.BackgroundName), Layer(PatternSearchBoard.OutlineName),
            Layer(PatternSearchBoard.FillName), Layer(PatternSearchBoard.PatternName));
    }

    public string CardShows => Shown(Get(PatternSearchBoard.QueryCardName).FindChild(PatternSearchBoard.LookName)!);
    public string BoxShows(int row, int column) => Shown(Get(Box(row, column)).FindChild(PatternSearchBoard.LookName)!);

    /// <summary>The boxes that look like the card, found by their pictures and colours alone.</summary>
    public List<(int Row, int Column)> BoxesLikeTheCard()
    {
        var card = CardShows;
        var found = new List<(int, int)>();
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
                if (BoxShows(r, c) == card) found.Add((r, c));
        return found;
    }

    /// <summary>How many different values one layer shows over the field (its picture, or its colour for the background).</summary>
    public int Distinct(string layer, bool byColor)
    {
        var seen = new HashSet<string>();
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
            {
                var image = Get(Box(r, c)).FindChild(PatternSearchBoard.LookName)!.FindChild(layer)!.Require<Image>();
                seen.Add(byColor ? image.PictureColor.ToString() : image.Picture!);
            }
        return seen.Count;
    }

    public (int Row, int Column) Answer => BoxesLikeTheCard().Single();

    public (int Row, int Column) AnyWrongBox
    {
        get
        {
            var answer = Answer;
            return answer == (0, 0) ? (0, 1) : (0, 0);
        }
    }

    public PatternSearchStage TapBox((int Row, int Column) at) => Tap(Box(at.Row, at.Column));
    public PatternSearchStage TapAnswer() => TapBox(Answer);
    public PatternSearchStage TapWrong() => TapBox(AnyWrongBox);

    /// <summary>Waits out the fade-in, in which boxes ignore taps.</summary>
    public PatternSearchStage WaitUntilStill() => WaitUntil(() => !Game.IsFading, 3);

    /// <summary>Taps the right box and waits until the next field is on screen and still.</summary>
    public PatternSearchStage SolveAndWaitForNext() => WaitUntilStill().TapAnswer().WaitForNextBoard().WaitUntilStill();

    public int Sounds(string clip) => Host.Sounds.Count(s => s.Clip == clip);
}
