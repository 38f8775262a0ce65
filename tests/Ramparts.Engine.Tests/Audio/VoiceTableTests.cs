/*
 * Pins how a voice table hands out ids: they count up from 1, id n lives in slot n - 1, and freed
 * ids are reused before new ones are made.
 */
namespace Ramparts.Engine.Tests.Audio;

public class VoiceTableTests
{
    [Fact]
    public void Released_ids_come_back_latest_first_with_fresh_state_and_stale_ids_are_refused()
    {
        var table = new VoiceTable<int>();
        int a = table.Add(10), b = table.Add(20), c = table.Add(30);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { a, b, c });

        table.Remove(a);
        table.Remove(c);
        table.Remove(c); // twice: must not be handed out twice
        Assert.False(table.Contains(a));
        Assert.Equal(0, table.Slots[c - 1]);

        // c was freed last, so 3 comes back before 1. With both used up the next id is 4; a second
        // entry for c would have given 3 again.
        Assert.Equal(c, table.Add(31));
        Assert.Equal(a, table.Add(11));
        Assert.Equal(4, table.Add(40));
        Assert.Equal(new[] { 11, 20, 31, 40 }, table.Slots.ToArray());

        Assert.False(table.Contains(0));
        Assert.False(table.Contains(-1));
        Assert.False(table.Contains(5));
        // Ids that were never given out must not join the free ones, or the next Add could return
        // 0 or 99 instead of 5.
        table.Remove(0);
        table.Remove(99);
        Assert.Equal(5, table.Add(50));
    }

    [Fact]
    public void The_table_never_runs_out_and_growing_keeps_every_voice()
    {
        var table = new VoiceTable<int>();
        for (int i = 1; i <= 1000; i++)
            Assert.Equal(i, table.Add(i * 7));
        for (int i = 1; i <= 1000; i++)
            Assert.Equal(i * 7, table[i]);

        table.Clear();
        Assert.False(table.Contains(1));
        Assert.Equal(0, table.Slots.Length);
        Assert.Equal(1, table.Add(5)); // ids start over
    }
}
