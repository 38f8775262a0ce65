/*
 * Checks how ResumeDataManager replaces, reads back and clears the saved state of a run. The
 * manager is static, so the tests reach it without an instance and look at the result in the data
 * folder of a TestGame. Saves are queued before they land, which is why the listing helper flushes
 * first. The last test swaps in a store that can be held, so the order of queued writes and a
 * clear can be fixed exactly.
 */
using Ramparts.Game.Battle.Managers;
using Ramparts.Tests.Fakes;

namespace Ramparts.Game.Tests.Battle.Managers;

public sealed class ResumeDataTests : IDisposable
{
    readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Flushes first, since a queued write or delete would otherwise be missing from the listing.
    /// The ordinal sort makes the result independent of the order the file system returns.
    /// </summary>
    string[] Files()
    {
        _game.Engine.Saves.Flush();
        return Directory.GetFiles(_game.DataFolder!).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
    }

    static bool IsRunFile(string? file) => file!.StartsWith("_resumeData_") || file.StartsWith("ResumeData");

    void Write(string file, string text)
    {
        Directory.CreateDirectory(_game.DataFolder!);
        File.WriteAllText(_game.PathOf(file), text);
    }

    [Fact]
    public void A_new_run_replaces_the_old_runs_record_and_every_resume_file_and_leaves_the_other_saves_and_the_damaged_copies()
    {
        Write("_resumeData_WaveData.orvix", "{\"waveIndex\":2}");
        Write("_resumeData_Buildings.orvix", "{}");
        Write("_resumeData_CardPanel.orvix.bad", "damaged once");
        Write("GameplayTutorial.orvix", "{}");
        Write("CityIndex.orvix", "{}");
        ResumeDataManager.Save("tax_claim", new WaveManager.Data()); // not on disk yet

        ResumeDataManager.CreateResumeData(5);

        // The expected names go through the same ordinal sort as the listing, where an underscore
        // comes after capital letters. The wave, building and queued tax_claim saves are gone,
        // while the card panel's copy stays because its name ends in .bad.
        Assert.Equal(new[] { "CityIndex.orvix", "GameplayTutorial.orvix", "Integers.orvix", "ResumeData.orvix", "Strings.orvix", "Bools.orvix", "_resumeData_CardPanel.orvix.bad" }.Order(StringComparer.Ordinal), Files());
        Assert.Equal("{\"levelIndex\":5}", File.ReadAllText(_game.PathOf("ResumeData.orvix")));
        ResumeDataManager.Data? record = null;
        Assert.True(ResumeDataManager.TryGetResumeData(ref record));
        Assert.Equal(5, record!.LevelIndex);
    }

    [Fact]
    public void A_resume_file_is_saved_under_its_prefix_and_read_back_until_the_run_is_cleared()
    {
        ResumeDataManager.Save(WaveManager.SaveName, new WaveManager.Data { WaveIndex = 3 });
        WaveManager.Data? data = null;
        Assert.True(ResumeDataManager.TryLoad(WaveManager.SaveName, ref data));
        Assert.Equal(3, data!.WaveIndex);
        Assert.Contains("_resumeData_WaveData.orvix", Files());
        Assert.Equal("{\"waveIndex\":3}", File.ReadAllText(_game.PathOf("_resumeData_WaveData.orvix")));

        ResumeDataManager.ClearResumeData();
        // data still holds the object loaded above, so the null check after this shows that a
        // failed load clears the reference.
        Assert.False(ResumeDataManager.TryLoad(WaveManager.SaveName, ref data));
        Assert.Null(data);
        // Starts non-null for the same reason: a failed read has to overwrite it with null.
        ResumeDataManager.Data? record = new();
        Assert.False(ResumeDataManager.TryGetResumeData(ref record));
        Assert.Null(record);

        ResumeDataManager.ClearResumeData(); // nothing left: nothing to say
        Assert.DoesNotContain(Files(), IsRunFile);
        Assert.Empty(_game.Errors.Concat(_game.Warnings));
    }

    [Fact]
    public void Clearing_wins_over_the_writes_pending_before_it_and_loses_to_those_after()
    {
        var store = new HeldFileStore();
        using var game = new TestGame(store: store);
        // Gives the clear a file that already lies in the store, besides the queued ones.
        store.Put(game.PathOf("_resumeData_CardPanel.orvix"));
        store.Hold();
        ResumeDataManager.CreateResumeData(2);
        store.WaitForEntry(); // the writer is held inside its first request: everything after stays pending
        ResumeDataManager.Save("WaveData", new WaveManager.Data { WaveIndex = 1 });
        ResumeDataManager.Save("Buildings", new WaveManager.Data());

        ResumeDataManager.ClearResumeData();
        ResumeDataManager.Save("Buildings", new WaveManager.Data { WaveIndex = 4 });

        // The writer is still held, so these answers must take the queue into account: WaveData
        // counts as cleared, Buildings as saved again.
        WaveManager.Data? data = null;
        Assert.False(ResumeDataManager.TryLoad("WaveData", ref data));
        Assert.True(ResumeDataManager.TryLoad("Buildings", ref data));
        store.Release();
        game.Engine.Saves.Flush();
        var run = store.ListFiles(game.DataFolder!).Select(Path.GetFileName).Where(IsRunFile).ToArray();
        Assert.Equal(new[] { "_resumeData_Buildings.orvix" }, run);
        Assert.Equal("{\"waveIndex\":4}", store.Landed.Last(d => d.File == "_resumeData_Buildings.orvix").Text);
    }
}
