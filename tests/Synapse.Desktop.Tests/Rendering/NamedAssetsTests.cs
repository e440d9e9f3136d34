using System.Reflection;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Game.Ui;

namespace Synapse.Desktop.Tests.Rendering;

/// <summary>
/// Every picture and sound the game names (in a class marked for it) is one the window can draw or
/// play: a name drawn from nothing would only show up as a blank on some screen of some game.
/// </summary>
public class NamedAssetsTests
{
    public static TheoryData<string, string> Named<TMark>() where TMark : Attribute
    {
        var data = new TheoryData<string, string>();
        foreach (var type in typeof(Pictures).Assembly.GetTypes().Where(t => t.GetCustomAttribute<TMark>() is not null))
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string)))
                data.Add(type.Name + "." + field.Name, (string)field.GetRawConstantValue()!);
        return data;
    }

    public static TheoryData<string, string> PictureNames => Named<PictureNamesAttribute>();
    public static TheoryData<string, string> SoundNames => Named<SoundNamesAttribute>();

    [Theory]
    [MemberData(nameof(PictureNames))]
    public void Every_named_picture_is_drawn(string constant, string picture) =>
        Assert.True(PictureBook.Has(picture), $"{constant} names \"{picture}\", which the picture book does not draw.");

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_named_sound_is_synthesized(string constant, string sound) =>
        Assert.True(SoundSynth.Names.Contains(sound), $"{constant} names \"{sound}\", which the synthesizer does not make.");
}
