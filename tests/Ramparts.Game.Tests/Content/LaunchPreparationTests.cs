namespace Ramparts.Game.Tests.Content;

/// <summary>What the launch makes ahead on worker threads, where a fault would pass unseen.</summary>
public sealed class LaunchPreparationTests
{
    [Fact]
    public async Task Everything_made_ahead_at_launch_is_made_without_a_fault()
    {
        // Content, pictures, meshes, sounds and a blank of every save record through a write and a read.
        await RampartsGame.Prepare();
    }
}
