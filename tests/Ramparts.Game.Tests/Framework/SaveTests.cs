/*
 * Covers saving from records and key-value databases down to the bytes on disk, including damaged
 * files, slow or failing writes and folders that cannot be used. Saves go through the static
 * SaveUtility, which works on the engine started last, so a test that opens another TestGame
 * redirects it to that game. Writes are queued and land later; the helpers that look at the disk
 * therefore flush first, while loads also see what is still pending. Files planted by hand must be
 * in place before the save code first reads them.
 */
using System.Text.Json.Serialization;
using Ramparts.Engine;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Framework.Saving;
using Ramparts.Tests.Fakes;

namespace Ramparts.Game.Tests.Framework;

public sealed class SaveTests : IDisposable
{
    /// <summary>
    /// The values are public fields, which System.Text.Json skips unless its settings include them;
    /// the expected texts below depend on that.
    /// </summary>
    public class BaseRecord : SaveData { [JsonPropertyName("wave")] public int Wave = 2; }

    public sealed class RunRecord : BaseRecord
    {
        [JsonPropertyName("scene")] public string Scene = "Level 1";
        [JsonPropertyName("buildings")] public List<int> Buildings = new() { 4, 0 };
        [JsonPropertyName("finished")] public bool Finished;
    }

    /// <summary>
    /// Can point to itself, which gives a record that cannot be turned into JSON.
    /// </summary>
    public sealed class LoopRecord : SaveData { [JsonPropertyName("next")] public LoopRecord? Next; }

    readonly TestGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>The file as the disk holds it once every pending write has landed.</summary>
    string Read(string file)
    {
        _game.Engine.Saves.Flush();
        return File.ReadAllText(_game.PathOf(file));
    }
    /// <summary>
    /// Flushes first, then sorts by character code, so names that start with a capital come before
    /// lower-case ones whatever the culture.
    /// </summary>
    string[] Files()
    {
        _game.Engine.Saves.Flush();
        return Directory.GetFiles(_game.DataFolder!).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
    }
    /// <summary>
    /// Goes straight to the disk and past the save queue, to plant a file as an earlier run or a
    /// user might have left it.
    /// </summary>
    void Write(string file, string text)
    {
        Directory.CreateDirectory(_game.DataFolder!);
        File.WriteAllText(_game.PathOf(file), text);
    }
    /// <summary>
    /// Evaluated anew each time it is used, so it includes errors logged since the last look.
    /// </summary>
    IEnumerable<string> LoadErrors => _game.Errors.Where(e => e.StartsWith("LoadFromDisk errored out: "));

    [Fact]
    public void The_first_use_writes_the_three_global_databases_empty_and_a_missing_record_is_silent()
    {
        // Starts out filled, so the null afterwards proves that a failed load clears the variable
        // instead of leaving old data in it.
        RunRecord? record = new();
        Assert.False(SaveUtility.TryLoadFromDisk("ResumeData", ref record));
        Assert.Null(record);
        // Erasing a save that does not exist is no error; the log is still empty at the end.
        SaveUtility.EraseData("NoSuchSave");

        foreach (var name in new[] { "Integers", "Bools", "Strings" })
            Assert.Equal("{\"data\":[]}", Read(name + ".orvix"));
        Assert.Empty(_game.Lines);
        // With no save problem there is nothing to show, and the result is null.
        Assert.Null(SaveProblemNotice.Show(_game.Engine));
    }

    [Fact]
    public void A_record_is_written_base_fields_first_and_read_back()
    {
        SaveUtility.SaveToDisk("ResumeData", new RunRecord { Wave = 5, Finished = true });
        // Fields left alone are written with their defaults, and those of the base class come
        // before those of the derived one.
        Assert.Equal("{\"wave\":5,\"scene\":\"Level 1\",\"buildings\":[4,0],\"finished\":true}", Read("ResumeData.orvix"));
        var back = SaveUtility.LoadFromDisk<RunRecord>("ResumeData")!;
        Assert.Equal((5, true), (back.Wave, back.Finished));
        // Written through a temporary file that does not stay behind.
        Assert.DoesNotContain(Files(), f => f.EndsWith(".tmp"));

        SaveUtility.EraseData("ResumeData");
        Assert.DoesNotContain("ResumeData.orvix", Files());
    }

    [Fact]
    public void Database_entries_keep_their_first_order_and_reads_leave_the_file_alone()
    {
        var db = new ValueDatabase<int>("Resources");
        // Each Set saves by itself; the file is checked without any call to SaveToDisk.
        db.Set("Gold", 1);
        db.Set("Diamond", 5);
        Assert.Equal("{\"data\":[{\"value\":1,\"key\":\"Gold\"},{\"value\":5,\"key\":\"Diamond\"}]}", Read("Resources.orvix"));
        // Changing a value keeps the entry's place, so Gold stays ahead of Diamond.
        db.Set("Gold", 3);
        var text = "{\"data\":[{\"value\":3,\"key\":\"Gold\"},{\"value\":5,\"key\":\"Diamond\"}]}";
        Assert.Equal(text, Read("Resources.orvix"));

        // The writes have landed by now, because Read flushed them, so a later change of this time
        // would mean that a read had written the file.
        var written = File.GetLastWriteTimeUtc(_game.PathOf("Resources.orvix"));
        Assert.Equal(-1, db.Get("Nothing", -1));
        Assert.False(db.HasKey("Nothing"));
        Assert.Equal(written, File.GetLastWriteTimeUtc(_game.PathOf("Resources.orvix")));

        // A second database of the same name starts from what was saved, not from the first
        // object's memory.
        var again = new ValueDatabase<int>("Resources");
        Assert.Equal((3, 5), (again.Get("Gold", 0), again.Get("Diamond", 0)));
        again.ClearAndSave();
        Assert.False(again.HasKey("Gold") || again.HasKey("Diamond"));
        Assert.Equal("{\"data\":[]}", Read("Resources.orvix"));
    }

    [Fact]
    public void A_key_stored_twice_in_the_file_keeps_the_later_value_at_its_first_place_and_the_file_is_kept()
    {
        // Key a appears twice, followed by a null entry and one without a key. Loading yields a =
        // z in first place and b = y, and drops the last two.
        var text = "{\"data\":[{\"value\":\"x\",\"key\":\"a\"},{\"value\":\"y\",\"key\":\"b\"},{\"value\":\"z\",\"key\":\"a\"},null,{\"value\":\"w\"}]}";
        Write("Names.orvix", text);
        var db = new ValueDatabase<string>("Names");
        Assert.Equal(("z", "y"), (db.Get("a", ""), db.Get("b", "")));
        // Loading tidies the entries in memory only; the file changes with the next save, which is
        // made explicitly below.
        Assert.Equal(text, Read("Names.orvix"));
        db.SaveToDisk();
        Assert.Equal("{\"data\":[{\"value\":\"z\",\"key\":\"a\"},{\"value\":\"y\",\"key\":\"b\"}]}", Read("Names.orvix"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"data\":[{\"value\":\"text\",\"key\":\"a\"}]}")]
    [InlineData("\u0000\u0001binary")]
    public void An_unreadable_database_file_is_logged_kept_aside_and_replaced_by_an_empty_one(string content)
    {
        Write("Integers.orvix", content);
        // Planted before the first use of SaveUtility, to show that one bad file does not affect
        // its neighbours.
        Write("Bools.orvix", "{\"data\":[{\"value\":true,\"key\":\"kept\"}]}");

        // The first access loads the database, and so triggers the error, the copy set aside and
        // the new file.
        Assert.False(SaveUtility.GlobalIntegers.HasKey("a"));
        Assert.Single(LoadErrors);
        Assert.Equal("{\"data\":[]}", Read("Integers.orvix"));
        Assert.Equal(content, Read("Integers.orvix.bad"));
        Assert.Contains(_game.Warnings, w => w.Contains("Integers.orvix.bad"));
        // The other files are untouched and still read.
        Assert.True(SaveUtility.GlobalBools.Get("kept", false));
        Assert.Equal("{\"data\":[{\"value\":true,\"key\":\"kept\"}]}", Read("Bools.orvix"));
    }

    /// <summary>
    /// Given as bytes because a string could not carry the invalid UTF-8 of the second case.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedRecords() => new()
    {
        { "cut short", "{\"wave\":"u8.ToArray() },
        // Decoding would patch these bytes over, and the next save would replace the original for good.
        { "not UTF-8", [.. "{\"wave\":5,\"scene\":\"Lev"u8, 0xC3, 0x28, .. "el 1\"}"u8] },
        { "lone surrogate", "{\"wave\":5,\"scene\":\"\\udc00\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_counts_as_none_and_its_bytes_survive_the_next_save_aside(string damage, byte[] content)
    {
        File.WriteAllBytes(_game.PathOf("LevelStatus.orvix"), content);
        RunRecord? record = new();
        // The name of the damage is passed as the message, so a failure says which case it was.
        Assert.False(SaveUtility.TryLoadFromDisk("LevelStatus", ref record), damage);
        Assert.Null(record);
        // Saving under the same name is the moment at which the damaged bytes could be lost.
        SaveUtility.SaveToDisk("LevelStatus", new RunRecord());
        // Called just for its flush; the text is not needed.
        Read("LevelStatus.orvix");
        Assert.Equal(content, File.ReadAllBytes(_game.PathOf("LevelStatus.orvix.bad")));
        Assert.Single(LoadErrors);
    }

    [Fact]
    public void A_reload_reads_the_last_save_while_its_write_is_still_pending()
    {
        // The store can stop a write halfway. It is held before the game starts, so the very first
        // write is caught.
        var store = new HeldFileStore();
        store.Hold();
        using var game = new TestGame(store: store);
        SaveUtility.SaveToDisk("ResumeData", new RunRecord { Wave = 3 });
        store.WaitForEntry(); // the first write is under way and held; nothing has reached the disk
        SaveUtility.SaveToDisk("ResumeData", new RunRecord { Wave = 4 });
        // The disk has neither version yet; the load must return the newest save, 4, and not the 3
        // whose write is under way.
        Assert.Equal(4, SaveUtility.LoadFromDisk<RunRecord>("ResumeData")!.Wave);
        SaveUtility.GlobalIntegers.Set("Gold", 5);
        Assert.Equal(5, new ValueDatabase<int>("Integers").Get("Gold", 0));

        // An erase that is still pending hides the record at once, just as a pending save shows
        // it.
        SaveUtility.EraseData("ResumeData");
        Assert.Null(SaveUtility.LoadFromDisk<RunRecord>("ResumeData"));
        SaveUtility.SaveToDisk("ResumeData", new RunRecord { Wave = 6 });
        SaveUtility.EraseAllData(); // files pending their first write go too
        Assert.Null(SaveUtility.LoadFromDisk<RunRecord>("ResumeData"));

        // Flush waits for the pending writes, so the hold has to be lifted first.
        store.Release();
        game.Engine.Saves.Flush();
        Assert.Empty(Directory.GetFiles(game.DataFolder!));
        // The last thing to land for each file is its erasure, so no late write brings a file
        // back.
        Assert.Equal("ResumeData.orvix erased", store.LandedText.Last(t => t.StartsWith("ResumeData")));
        Assert.Equal("Integers.orvix erased", store.LandedText.Last(t => t.StartsWith("Integers")));
    }

    [Fact]
    public void An_unwritable_data_folder_logs_instead_of_throwing()
    {
        // An ordinary file stands where a parent folder is needed, so the data folder below it
        // cannot be created. The random name keeps parallel runs apart.
        var blocker = Path.Combine(Path.GetTempPath(), "ramparts-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            using var game = new TestGame(folder: Path.Combine(blocker, "data"));
            RampartsGame.Configure(game.Engine);
            RampartsGame.OpenScene(game.Engine, SceneIndex.TutorialLevel);
            SaveUtility.SaveToDisk("ResumeData", new RunRecord { Wave = 7 });
            SaveUtility.GlobalIntegers.Set("Damage", 2);
            game.Host.Step(3);
            game.Engine.Saves.Flush();
            // The folder was reported at start; its files failing one by one add nothing to the log.
            Assert.DoesNotContain(game.Errors, e => e.StartsWith("SaveToDisk errored out: "));
            // Values are served from memory, so the game can go on without a disk.
            Assert.Equal(2, SaveUtility.GlobalIntegers.Get("Damage", 0));
            // The run goes on with what it saved, though the disk never got it.
            Assert.Equal(7, SaveUtility.LoadFromDisk<RunRecord>("ResumeData")!.Wave);

            // Said once, in the log and on the screen of whatever scene is open.
            Assert.Single(game.Errors, e => e.StartsWith(SaveProblemNotice.Prefix) && e.Contains(blocker));
            // Opens a different scene, to show that the notice is not tied to the one that was
            // open first.
            game.LoadScene(() => new GameObject("empty"));
            var line = Assert.Single(game.Engine.Scenes.FindAll<Label>(), l => l.Text.StartsWith(SaveProblemNotice.Prefix));
            Assert.Contains(blocker, line.Text);
            // The highest sorting order there is, so no other canvas can be sorted above the
            // notice.
            Assert.Equal(short.MaxValue, line.GetComponentInParent<Canvas>()!.SortingOrder);

            // At quit one line says how much stayed unsaved, and why.
            game.Engine.Shutdown();
            var last = Assert.Single(game.Errors, e => e.Contains("not saved"));
            Assert.Matches(@"^\d+ save files are not saved: the folder .* cannot be created", last);
        }
        finally { File.Delete(blocker); }
    }

    [Theory]
    [InlineData(28, true)]                                    // no space left on the device
    [InlineData(unchecked((int)0x80070070), true)]            // the disk is full
    [InlineData(unchecked((int)0x80070027), true)]            // the disk is full, said of a handle
    [InlineData(0, false)]                                    // any other failure is only logged
    public void The_first_save_that_fails_for_lack_of_space_shows_the_notice_of_an_unusable_folder(int code, bool full)
    {
        // Allows far more failures than this test makes writes, so none of them succeeds.
        var store = new HeldFileStore { FailuresLeft = 100, FailureHResult = code };
        using var game = new TestGame(store: store);
        RampartsGame.Configure(game.Engine);
        game.LoadScene(() => new GameObject("empty"));
        // Nothing has been written yet, so no problem is known; it takes a failed write to find
        // one.
        Assert.Null(game.Engine.Saves.Problem);
        SaveUtility.SaveToDisk("ResumeData", new RunRecord { Wave = 7 });
        // A second save that fails too, to show that the notice still appears once.
        SaveUtility.SaveToDisk("CityIndex", new RunRecord());
        game.Engine.Saves.Flush();
        // The failures are known after the flush, and this frame gives the game the chance to show
        // them.
        game.Host.Step();

        var notices = game.Engine.Scenes.FindAll<Label>().Where(l => l.Text.StartsWith(SaveProblemNotice.Prefix)).ToList();
        Assert.Equal(full ? 1 : 0, notices.Count);
        Assert.Equal(full ? 1 : 0, game.Errors.Count(e => e.StartsWith(SaveProblemNotice.Prefix)));
        // Lack of space is reported by the notice in place of the usual error, and other failures
        // by the usual error alone.
        Assert.Equal(!full, game.Errors.Any(e => e.StartsWith("SaveToDisk errored out: ")));
        if (full) Assert.Contains("full", notices[0].Text);
        Assert.Equal(7, SaveUtility.LoadFromDisk<RunRecord>("ResumeData")!.Wave);   // the run goes on with what it saved
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_logged_and_the_old_file_stays()
    {
        // Puts a good file in place first, to see whether the failed save leaves it as it was.
        SaveUtility.SaveToDisk("Loop", new LoopRecord());
        var loop = new LoopRecord();
        loop.Next = loop;
        SaveUtility.SaveToDisk("Loop", loop);
        // The error is there before any flush, so the record is turned into text during the call
        // and nothing is queued for it.
        Assert.Contains(_game.Errors, e => e.StartsWith("SaveToDisk errored out: "));
        Assert.Equal("{\"next\":null}", Read("Loop.orvix"));
    }

    [Fact]
    public void Each_engine_gets_global_databases_of_its_own_data_folder()
    {
        SaveUtility.GlobalIntegers.Set("Damage", 4);
        using (var next = new TestGame())
        {
            // Starting a second engine switches the global databases to its folder, so the value
            // stored by the first one is not seen.
            Assert.False(SaveUtility.GlobalIntegers.HasKey("Damage"));
            next.Engine.Saves.Flush();
            Assert.True(File.Exists(next.PathOf("Integers.orvix")));
        }
        // A third engine opened on the first one's folder finds the 4 again, so the values follow
        // the folder and not the engine.
        using (new TestGame(folder: _game.DataFolder))
            Assert.Equal(4, SaveUtility.GlobalIntegers.Get("Damage", 0));
    }

    [Fact]
    public void Without_a_data_folder_saves_live_in_memory_for_that_engine_only()
    {
        using (new TestGame(dataFolder: false))
        {
            SaveUtility.SaveToDisk("CityIndex", new RunRecord { Wave = 9 });
            Assert.Equal(9, SaveUtility.LoadFromDisk<RunRecord>("CityIndex")!.Wave);
            SaveUtility.EraseAllData();
            Assert.Null(SaveUtility.LoadFromDisk<RunRecord>("CityIndex"));
            // Saved again after the erase, so there is something that the next engine could
            // wrongly pick up.
            SaveUtility.SaveToDisk("CityIndex", new RunRecord());
        }
        using (new TestGame(dataFolder: false))
            Assert.Null(SaveUtility.LoadFromDisk<RunRecord>("CityIndex"));
        // With no folder set, a relative path would end up in the working directory; nothing may
        // appear there.
        Assert.False(File.Exists("CityIndex.orvix"));
    }

    [Fact]
    public void Erase_all_removes_only_save_files()
    {
        SaveUtility.SaveToDisk("ResumeData", new RunRecord());
        Write("notes.txt", "mine");
        // A file set aside ends in .bad, so it does not count as a save and survives, like the
        // user's own notes.
        Write("Old.orvix.bad", "kept");
        SaveUtility.EraseAllData();
        Assert.Equal(new[] { "Old.orvix.bad", "notes.txt" }, Files());
    }

    [Theory]
    [InlineData(PersistentIdentifier.PrependType.None, "abcdefghij")]
    [InlineData(PersistentIdentifier.PrependType.Custom, "tower_abcdefghij")]
    [InlineData(PersistentIdentifier.PrependType.SceneName, "Test_abcdefghij")]
    public void A_persistent_identifier_reads_with_its_prefix(PersistentIdentifier.PrependType prepend, string expected)
    {
        PersistentIdentifier? id = null;
        _game.LoadScene(() =>
        {
            id = new GameObject("marked").AddComponent<PersistentIdentifier>();
            id.Identifier = "abcdefghij";
            // Set in each case, so the two that expect no "tower" show that the custom prefix is
            // ignored unless it is asked for.
            id.CustomPrefix = "tower";
            id.Prepend = prepend;
        });
        Assert.Equal(expected, id!.GetIdentifier());
    }
}
