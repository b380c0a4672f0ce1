/*
 * Tests the settings store against real files in a scratch directory. Many tests follow one path:
 * set values through one store, open a second on the same directory, and compare what it loaded,
 * what it logged and what it has to tell the player. Others put a damaged, unreadable or
 * unwritable settings.json in the way and check what is kept, moved aside or left alone. Open
 * attaches a memory log, so an empty log means a clean load. Sets outside a batch reach the disk
 * at once, so tests can reopen without disposing the first store.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Persistence;

public class FileSettingsStoreTests
{
    static FileSettingsStore Open(ScratchDir dir) => Open(dir, out _);

    /// <summary>
    /// The sink is attached before the store is built because loading happens in the constructor;
    /// attached later, it would miss whatever the load reports.
    /// </summary>
    static FileSettingsStore Open(ScratchDir dir, out MemoryLogSink log)
    {
        log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        return new FileSettingsStore(dir.Path, logger);
    }

    [Fact]
    public void Values_and_their_types_survive_a_restart()
    {
        using var dir = new ScratchDir();
        using (var s = Open(dir))
        {
            s.SetInt("total_coins", 10);
            s.SetInt("consent", -1);
            s.SetFloat("sen_value", 0.5f);
            s.SetString("which_country", "");
            s.SetString("Music", "no \"quoted\" ünïcode");
            // Sets a key that already exists, so six sets leave five entries and the later value,
            // 25, must win over 10.
            s.SetInt("total_coins", 25);
        }

        var again = Open(dir, out var log);
        Assert.Empty(log.Lines);
        Assert.Equal(5, again.Count);
        Assert.Equal(25, again.GetInt("total_coins"));
        Assert.Equal(-1, again.GetInt("consent"));
        Assert.Equal(0.5f, again.GetFloat("sen_value"));
        Assert.True(again.HasKey("which_country"));
        // The fallback differs from the stored value on purpose: getting "" back shows that an
        // empty string was saved, not that the key was missing.
        Assert.Equal("", again.GetString("which_country", "absent"));
        Assert.Equal("no \"quoted\" ünïcode", again.GetString("Music"));
        // The type is kept: an int is not readable as a float, nor a float as an int.
        Assert.Equal(7f, again.GetFloat("total_coins", 7f));
        Assert.Equal(3, again.GetInt("sen_value", 3));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Equal("", again.GetString("missing"));
        Assert.False(again.HasKey("missing"));
        // The exact listing also shows that no temporary file outlives a finished save.
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    [Fact]
    public void A_set_with_another_type_replaces_value_and_type()
    {
        using var dir = new ScratchDir();
        using (var s = Open(dir))
        {
            s.SetInt("k", 4);
            s.SetString("k", "four");
        }
        var again = Open(dir);
        Assert.Equal("four", again.GetString("k"));
        // The key still exists but now holds a string, so an int read falls back to the given
        // default instead of the old 4.
        Assert.Equal(-9, again.GetInt("k", -9));
    }

    /// <summary>
    /// Edge values for a text format: signed zeros, the smallest and largest magnitudes, fractions
    /// without an exact decimal form, and NaN and the infinities, which JSON has no number literal
    /// for.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -0f, 0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1e-38f, 16777215f, 123456.79f, 0.5f, 6f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory, MemberData(nameof(Floats))]
    public void Floats_read_back_bit_for_bit(float value)
    {
        using var dir = new ScratchDir();
        using (var s = Open(dir)) s.SetFloat("f", value);
        var again = Open(dir, out var log);
        Assert.Empty(log.Lines);
        // Compares bits because == would hide a lost sign (-0f == 0f is true) and would reject a
        // correct NaN (NaN == NaN is false).
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f")));
    }

    [Fact]
    public void Setting_negative_zero_over_zero_is_kept()
    {
        using var dir = new ScratchDir();
        // The two zeros are equal under ==, so a store that skipped sets of an equal value by that
        // test would keep the positive one.
        using (var s = Open(dir)) { s.SetFloat("f", 0f); s.SetFloat("f", -0f); }
        var again = Open(dir);
        // The fallback 1f is positive, so a missing key fails here as well as a lost sign.
        Assert.True(float.IsNegative(again.GetFloat("f", 1f)));
    }

    /// <summary>
    /// Covers an empty file, JSON cut off midway, a root that is not an object, an object without
    /// "values", and "values" that is an array. The last three are valid JSON, so the shape counts
    /// as well as the syntax.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"values\": {\"total_coins\": {\"int\": 1")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"values\": [1]}")]
    public void A_file_that_cannot_be_parsed_is_moved_aside_and_the_player_told_once(string content)
    {
        using var dir = new ScratchDir();
        File.WriteAllText(dir.File("settings.json"), content);

        var s = Open(dir, out var log);

        Assert.Equal(0, s.Count);
        // A single entry means the file was renamed, not copied: settings.json itself is gone
        // until the next save.
        var aside = Assert.Single(dir.Names());
        Assert.StartsWith("settings.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(dir.File(aside), line.Text);
        var notice = s.TakeNotice();
        Assert.Contains(aside, notice);
        // TakeNotice hands its text over once; a second call gives null, so a caller can poll it
        // without repeating the message.
        Assert.Null(s.TakeNotice());

        // The next set starts a good file; the moved one stays for whoever wants to look.
        s.SetInt("total_coins", 10);
        var again = Open(dir, out var log2);
        Assert.Empty(log2.Lines);
        Assert.Null(again.TakeNotice());
        Assert.Equal(10, again.GetInt("total_coins"));
        Assert.Equal(new[] { "settings.json", aside }, dir.Names());
    }

    [Fact]
    public void A_bad_entry_is_dropped_alone_and_named_and_the_rest_is_kept()
    {
        using var dir = new ScratchDir();
        // A byte-order mark, trailing commas, a comment, and five entries of the wrong shape.
        var text = """
            {
              // edited by hand
              "version": 1,
              "values": {
                "total_coins": { "int": 777 },
                "levels_unlocked": { "int": 3, },
                "sen_value": { "float": 0.5 },
                "which_country": { "string": "Österreich" },
                "half": { "int": 1.5 },
                "huge": { "int": 99999999999 },
                "flag": { "bool": true },
                "both": { "int": 1, "string": "x" },
                "bare": 10,
              },
            }
            """;
        // Written as bytes so that the three-byte UTF-8 mark is sure to come first; the loader has
        // to accept it.
        File.WriteAllBytes(dir.File("settings.json"), [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(text)]);

        var s = Open(dir, out var log);

        Assert.Equal(777, s.GetInt("total_coins"));
        Assert.Equal(3, s.GetInt("levels_unlocked"));
        Assert.Equal(0.5f, s.GetFloat("sen_value"));
        Assert.Equal("Österreich", s.GetString("which_country"));
        // Nine entries less the five bad ones. "huge" is bad because 99999999999 is above
        // int.MaxValue (2147483647), and "both" because an entry must name exactly one type.
        Assert.Equal(4, s.Count);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        foreach (var name in new[] { "\"half\"", "\"huge\"", "\"flag\"", "\"both\"", "\"bare\"" }) Assert.Contains(name, line.Text);
        Assert.DoesNotContain("\"total_coins\"", line.Text);
        // Nothing moved aside and nothing to tell the player: the progress is all there.
        Assert.Equal(new[] { "settings.json" }, dir.Names());
        Assert.Null(s.TakeNotice());

        // The next write keeps the good entries in the old format.
        s.SetInt("total_coins", 778);
        var again = Open(dir, out var log2);
        Assert.Empty(log2.Lines);
        // The count stays at 4: the set replaced an existing key, and the dropped entries did not
        // come back.
        Assert.Equal((778, 3, 4), (again.GetInt("total_coins"), again.GetInt("levels_unlocked"), again.Count));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_moved_aside()
    {
        using var dir = new ScratchDir();
        File.WriteAllText(dir.File("settings.json"), "first");
        Open(dir);
        File.WriteAllText(dir.File("settings.json"), "second");
        Open(dir);
        // Compares contents rather than names, since the names given to moved files are not fixed;
        // sorting makes the order predictable.
        var kept = dir.Names().Select(n => File.ReadAllText(dir.File(n))).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void Temporary_files_are_per_writer_and_opening_never_deletes_another_writers()
    {
        using var dir = new ScratchDir();
        using (var s = Open(dir)) s.SetInt("total_coins", 10);
        // One left by a crash mid-write, one of a writer still at work, and a directory in the old name.
        File.WriteAllText(dir.File("settings.json.tmp-1-dead"), "{\"values\": {\"total_coins\": {\"int\"");
        File.WriteAllText(dir.File("settings.json.tmp-2-busy"), "half written");
        Directory.CreateDirectory(dir.File("settings.json.tmp"));

        var a = Open(dir, out var log);
        var b = Open(dir);
        Assert.Empty(log.Lines);
        Assert.Equal(10, a.GetInt("total_coins"));
        // Two stores on one directory must not share a temporary path, or one could overwrite or
        // rename what the other is still writing.
        Assert.NotEqual(a.TempPath, b.TempPath);
        a.SetInt("total_coins", 11);
        b.SetInt("medic_pack_count", 2);
        // Both stores have saved by now, yet only the planted entries remain beside settings.json:
        // each save used up its own temporary file, and opening removed neither of the foreign
        // ones.
        Assert.Equal(new[] { "settings.json", "settings.json.tmp", "settings.json.tmp-1-dead", "settings.json.tmp-2-busy" }, dir.Names());
        Assert.Null(a.TakeNotice());

        // The owner of the directory tidies what dead writers left; the directory is not a file of theirs.
        a.RemoveLeftoverTemporaryFiles();
        // Cleanup goes by the "settings.json.tmp-" files only. It is a separate call, not part of
        // opening, because it would also delete the file of a writer still at work, as
        // "tmp-2-busy" shows here.
        Assert.Equal(new[] { "settings.json", "settings.json.tmp" }, dir.Names());
    }

    /// <summary>
    /// Each entry pairs a label for the test report with an action that takes the data directory
    /// and makes the next save fail.
    /// </summary>
    public static TheoryData<string, Action<string>> WriteBreakers => new()
    {
        // The folder goes away under the game (a removed stick, a cleaned-up temp folder).
        { "folder removed", d => Directory.Delete(d, recursive: true) },
        // Something puts a directory where the file must land.
        { "settings.json became a directory", d => { File.Delete(Path.Combine(d, "settings.json")); Directory.CreateDirectory(Path.Combine(d, "settings.json", "x")); } },
    };

    [Theory, MemberData(nameof(WriteBreakers))]
    public void A_failed_write_keeps_the_value_in_memory_logs_one_line_tells_the_player_once_and_retries(string name, Action<string> breakWrites)
    {
        using var dir = new ScratchDir();
        var s = Open(dir, out var log);
        s.SetInt("total_coins", 10);
        breakWrites(dir.Path);

        s.SetInt("total_coins", 11);
        s.SetString("new_key", "x");
        // The end of a batch is a save attempt too, so this is the third failure in a row after
        // the two plain sets.
        using (s.Batch()) s.SetInt("levels_unlocked", 2);

        Assert.Equal(11, s.GetInt("total_coins"));
        Assert.Equal("x", s.GetString("new_key"));
        Assert.True(s.HasUnsavedChanges);
        // Three failed saves give one log line, so a lasting fault does not flood the log.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(s.FilePath, line.Text);
        var notice = s.TakeNotice();
        Assert.Contains(dir.Path, notice);
        Assert.Null(s.TakeNotice());

        // Once the place can be written again, the next set saves everything memory holds.
        if (Directory.Exists(dir.File("settings.json"))) Directory.Delete(dir.File("settings.json"), true);
        // Needed for the removed folder; in the other case the directory still exists and this
        // call does nothing.
        Directory.CreateDirectory(dir.Path);
        // Sets a key unrelated to the failed ones, so their presence after reopening shows that a
        // save writes the whole state, not just the latest change.
        s.SetInt("medic_pack_count", 2);
        Assert.False(s.HasUnsavedChanges);
        Assert.Null(s.TakeNotice());
        var again = Open(dir);
        Assert.Equal((11, "x", 2, 2), (again.GetInt("total_coins"), again.GetString("new_key"), again.GetInt("levels_unlocked"), again.GetInt("medic_pack_count")));
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".tmp"));
    }

    /// <summary>
    /// Needs the mkfifo command, so a Unix system. Opening a pipe for reading normally blocks until
    /// a writer appears, which is the hang the test using it watches for.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each action receives the path of settings.json and puts something there that the store must
    /// refuse. SetLength gives the 200 MB file its size without writing content, and the last case
    /// is MaxFileBytes spaces after 14 characters of valid JSON, so only its size can be the reason
    /// for refusal.
    /// </summary>
    public static TheoryData<string, Action<string>> Unreadables => new()
    {
        { "a directory", p => Directory.CreateDirectory(p) },
        { "a pipe", MakeFifo },
        { "a link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero") },
        { "a link to a good file", p => { File.WriteAllText(p + ".real", "{\"values\": {\"total_coins\": {\"int\": 5}}}"); File.CreateSymbolicLink(p, p + ".real"); } },
        { "a 200 MB file", p => { using var f = File.Create(p); f.SetLength(200L << 20); } },
        { "just over the limit", p => File.WriteAllText(p, "{\"values\": {}}" + new string(' ', FileSettingsStore.MaxFileBytes)) },
    };

    [Theory, MemberData(nameof(Unreadables))]
    public void Only_a_regular_file_of_sane_size_is_read_anything_else_is_left_alone_and_nothing_saved(string what, Action<string> make)
    {
        using var dir = new ScratchDir();
        var path = dir.File("settings.json");
        make(path);
        var before = dir.Names();
        // Stays -1 for directories and links, whose length is not compared at the end.
        long sizeBefore = File.Exists(path) && new FileInfo(path).LinkTarget == null ? new FileInfo(path).Length : -1;

        // A hang here would be the fault itself: give up on it rather than wait for ever.
        long allocated = 0;
        FileSettingsStore? s = null;
        MemoryLogSink log = null!;
        var open = Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings must be taken inside the
            // task, around the call being measured.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            s = Open(dir, out log);
            allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        });
        Assert.True(open.Wait(TimeSpan.FromSeconds(30)), $"opening the store on {what} did not return");
        // The ceiling is 16 MiB, far below the 200 MB file, so a store that loaded the content
        // before checking its size would fail here.
        Assert.True(allocated < (16 << 20), $"opening the store on {what} allocated {allocated} bytes");

        Assert.Equal(0, s!.Count);
        // Refusing to save protects the entry: a save would replace something the store never
        // managed to read.
        Assert.False(s.CanSave);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("cannot be read", line.Text);
        Assert.Contains(dir.Path, s.TakeNotice());
        Assert.Null(s.TakeNotice());

        // Play goes on in memory; the entry is never renamed, replaced or written.
        s.SetInt("total_coins", 10);
        Assert.Equal(10, s.GetInt("total_coins"));
        s.Dispose();
        // Neither the set nor Dispose adds a line, because a store that cannot save does not try
        // and so reports no new failure.
        Assert.Single(log.Lines);
        Assert.Equal(before, dir.Names());
        if (sizeBefore >= 0) Assert.Equal(sizeBefore, new FileInfo(path).Length);
    }

    [Fact]
    public void A_batch_lands_in_one_replacement_when_it_ends()
    {
        using var dir = new ScratchDir();
        var s = Open(dir);
        s.SetInt("total_coins", 10);
        s.SetInt("levels_unlocked", 1);
        // A snapshot of the full text; comparing against it inside the batch shows any early
        // write, whichever key caused it.
        var written = File.ReadAllText(dir.File("settings.json"));

        using (s.Batch())
        {
            s.SetInt("levels_unlocked", 2);
            // This inner batch ends with the statement, so the next check runs after its Dispose,
            // when a store that ignored nesting would already have written.
            using (s.Batch()) s.SetInt("air_strike_count", 4);
            // Inner batches and single sets wait for the outermost batch.
            Assert.Equal(written, File.ReadAllText(dir.File("settings.json")));
            s.SetInt("total_coins", 130);
            // Reads inside a batch see the new value at once; only the file lags behind.
            Assert.Equal(130, s.GetInt("total_coins"));
            Assert.Equal(written, File.ReadAllText(dir.File("settings.json")));
        }

        var again = Open(dir);
        Assert.Equal((130, 2, 4), (again.GetInt("total_coins"), again.GetInt("levels_unlocked"), again.GetInt("air_strike_count")));
    }
}
