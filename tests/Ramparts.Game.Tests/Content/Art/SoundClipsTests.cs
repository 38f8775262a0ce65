using Ramparts.Engine;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Tests.Content.Art;

public sealed class SoundClipsTests
{
    [Fact]
    public void Every_sound_is_made_once_and_none_clips_or_clicks()
    {
        var first = SoundClips.All.ToArray();
        SoundClips.Load();
        // Loading again, or asking by name, hands out the clips already made: nothing is synthesised twice.
        Assert.All(SoundClips.All.Zip(first), pair => Assert.Same(pair.Second, pair.First));
        Assert.Same(SoundClips.Place, SoundClips.Find("Place"));
        Assert.Equal(SoundClips.All.Count, SoundClips.All.Select(c => c.Name).Distinct().Count());

        foreach (var clip in SoundClips.All)
        {
            Assert.InRange(clip.Peak, 0.05f, 0.95f);
            Assert.Equal(0, clip.Samples[0]);
            Assert.Equal(0, clip.Samples[^1]);
        }
        foreach (var effect in SoundClips.All.Except(new[] { SoundClips.HomeMusic, SoundClips.BattleMusic }))
            Assert.InRange(effect.Length, 0.02f, 2.5f);
    }

    [Fact]
    public void The_tunes_are_quiet_loops_that_fade_out_before_they_come_round()
    {
        foreach (var tune in new[] { SoundClips.HomeMusic, SoundClips.BattleMusic })
        {
            Assert.InRange(tune.Length, 10f, 30f);
            Assert.True(tune.Peak < 0.45f, $"{tune.Name} is too loud for background music");
            // The last tenth of a second is silent, so restarting the loop cannot click.
            var tail = tune.Samples[^(tune.SampleRate / 10)..];
            foreach (var s in tail) Assert.Equal(0, s);
        }
    }
}
