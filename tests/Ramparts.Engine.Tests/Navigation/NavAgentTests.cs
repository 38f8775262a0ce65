/*
 * Steps a headless engine at 0.1 s a frame and checks that an agent moves straight to its
 * destination at its speed and rests exactly there.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_agent_walks_straight_at_its_speed_and_stops_at_its_destination()
    {
        var agent = new GameObject("walker").AddComponent<NavAgent>();
        agent.Speed = 2f;
        agent.Destination = new Vector3(3, 0, 4);
        _host.Step();
        // One frame covers 2 * 0.1 = 0.2 along (0.6, 0, 0.8). The whole way of 5 takes 25 frames,
        // so 30 more are enough.
        Assert.True(Vector3.Distance(new Vector3(0.12f, 0, 0.16f), agent.Transform.Position) < 1e-5f);
        Assert.Equal(2f, agent.Velocity.Length(), 3);
        _host.Step(30);
        Assert.Equal(new Vector3(3, 0, 4), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance, 4);
    }
}
