using Synapse.Game.Games.Warehouse;

namespace Synapse.Desktop.Tests;

public class FrameStepTests
{
    /// <summary>The Warehouse sizes its trigger zones so that no box crosses one unseen within the longest step the window runs.</summary>
    [Fact]
    public void The_warehouse_zones_are_sized_for_the_longest_frame_the_window_runs()
    {
        Assert.Equal(GameWindow.MaxStep, WarehouseLayout.LongestFrameStep);
        Assert.True(WarehouseLayout.BoxSide + WarehouseLayout.ZoneWidth > WarehouseLayout.BoxSpeed * GameWindow.MaxStep);
    }
}
