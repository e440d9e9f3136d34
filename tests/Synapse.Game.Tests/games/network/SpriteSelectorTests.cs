using Synapse.Game.Games.Network;

namespace Synapse.Game.Tests.Games.Network;

public class SpriteSelectorTests
{
    [Theory]
    [InlineData("*U", 0, 0)]
    [InlineData("*R", 0, 90)]
    [InlineData("*D", 0, 180)]
    [InlineData("*L", 0, 270)]
    [InlineData("*UR", 1, 0)]
    [InlineData("*UD", 2, 0)]
    [InlineData("*RL", 2, 90)]
    [InlineData("*URD", 3, 0)]
    [InlineData("UR", 4, 0)]
    [InlineData("RD", 4, 90)]
    [InlineData("DL", 4, 180)]
    [InlineData("UL", 4, 270)]
    [InlineData("UD", 5, 0)]
    [InlineData("RL", 5, 90)]
    // a T keeps its base angle when the left side is the one missing; missing up, it is turned 90
    [InlineData("URD", 6, 0)]
    [InlineData("RDL", 6, 90)]
    [InlineData("UDL", 6, 180)]
    [InlineData("URL", 6, 270)]
    // shapes the generator never makes have no picture
    [InlineData("URDL", SpriteSelector.NoPicture, 0)]
    [InlineData("R", SpriteSelector.NoPicture, 0)]
    [InlineData(".", SpriteSelector.NoPicture, 0)]
    public void A_tile_gets_the_picture_of_its_shape_turned_onto_its_sides(string tile, int picture, int angle)
    {
        var selector = new SpriteSelector();

        Assert.Equal((picture, angle), selector.Select(BoardPicture.Block(tile)));
    }

    [Theory]
    // a straight piece looks the same after half a turn, so its angle repeats every 180 degrees
    [InlineData("*U", 360)]
    [InlineData("*UD", 180)]
    [InlineData("URD", 360)]
    [InlineData("UR", 360)]
    public void Turning_a_tile_turns_its_angle_by_90_degrees(string tile, int symmetry)
    {
        var selector = new SpriteSelector();
        var block = BoardPicture.Block(tile);
        var (picture, angle) = selector.Select(block);

        block.RotateOnce();

        var (turnedPicture, turnedAngle) = selector.Select(block);
        Assert.Equal(picture, turnedPicture);
        Assert.Equal((angle + 90) % symmetry, turnedAngle % symmetry);
    }
}
