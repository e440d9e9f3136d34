using System.Text;

namespace Synapse.Game.Tests;

/// <summary>Copies of a stored text with one to three characters changed, dropped or added, repeatably for a seed.</summary>
public static class DamagedTexts
{
    public static IEnumerable<string> Of(string text, string alphabet, int seed, int count)
    {
        var random = new Random(seed);
        for (var n = 0; n < count; n++)
        {
            var damaged = new StringBuilder(text);
            for (var edits = random.Next(1, 4); edits > 0; edits--)
            {
                var at = random.Next(damaged.Length);
                switch (random.Next(3))
                {
                    case 0: damaged[at] = alphabet[random.Next(alphabet.Length)]; break;
                    case 1: damaged.Remove(at, 1); break;
                    default: damaged.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                }
            }
            yield return damaged.ToString();
        }
    }
}
