using Korvane.Engine;

namespace Korvane.Engine.Tests.Persistence;

public class FileSettingsStoreTests
{
    static FileSettingsStore Open(ScratchDir dir) => Open(dir, out _);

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
            s.SetInt("total_coins", 25);
        }

        var again = Open(dir, out var log);
        Assert.Empty(log.Lines);
        Assert.Equal(5, again.Count);
        Assert.Equal(25, again.GetInt("total_coins"));
        Assert.Equal(-1, again.GetInt("consent"));
        Assert.Equal(0.5f, again.GetFloat("sen_value"));
        Assert.True(again.HasKey("which_country"));
        Assert.Equal("", again.GetString("which_country", "absent"));
        Assert.Equal("no \"quoted\" ünïcode", again.GetString("Music"));
        // The type is kept: an int is not readable as a float, nor a float as an int.
        Assert.Equal(7f, again.GetFloat("total_coins", 7f));
        Assert.Equal(3, again.GetInt("sen_value", 3));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Equal("", again.GetString("missing"));
        Assert.False(again.HasKey("missing"));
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
        Assert.Equal(-9, again.GetInt("k", -9));
    }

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
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f")));
    }

    [Fact]
    public void Setting_negative_zero_over_zero_is_kept()
    {
        using var dir = new ScratchDir();
        using (var s = Open(dir)) { s.SetFloat("f", 0f); s.SetFloat("f", -0f); }
        var again = Open(dir);
        Assert.True(float.IsNegative(again.GetFloat("f", 1f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"values\": {\"total_coins\": {\"int\": 1")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"values\": {\"total_coins\": 10}}")]
    [InlineData("{\"values\": {\"total_coins\": {\"int\": 1.5}}}")]
    [InlineData("{\"values\": {\"total_coins\": {\"int\": 99999999999}}}")]
    [InlineData("{\"values\": {\"flag\": {\"bool\": true}}}")]
    [InlineData("{\"values\": {\"k\": {\"int\": 1, \"string\": \"x\"}}}")]
    [InlineData("{\"values\": {\"k\": {\"float\": \"lots\"}}}")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        using var dir = new ScratchDir();
        File.WriteAllText(dir.File("settings.json"), content);

        var s = Open(dir, out var log);

        Assert.Equal(0, s.Count);
        Assert.False(s.HasKey("total_coins"));
        var aside = Assert.Single(dir.Names());
        Assert.StartsWith("settings.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(dir.File(aside), line.Text);

        // The next set starts a good file; the moved one stays for whoever wants to look.
        s.SetInt("total_coins", 10);
        var again = Open(dir, out var log2);
        Assert.Empty(log2.Lines);
        Assert.Equal(10, again.GetInt("total_coins"));
        Assert.Equal(new[] { "settings.json", aside }, dir.Names());
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_moved_aside()
    {
        using var dir = new ScratchDir();
        File.WriteAllText(dir.File("settings.json"), "first");
        Open(dir);
        File.WriteAllText(dir.File("settings.json"), "second");
        Open(dir);
        var kept = dir.Names().Select(n => File.ReadAllText(dir.File(n))).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        using var dir = new ScratchDir();
        using (var s = Open(dir)) s.SetInt("total_coins", 10);
        File.WriteAllText(dir.File("settings.json.tmp"), "{\"values\": {\"total_coins\": {\"int\"");

        var again = Open(dir, out var log);
        Assert.Empty(log.Lines);
        Assert.Equal(10, again.GetInt("total_coins"));
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    [Fact]
    public void A_refused_set_throws_and_leaves_memory_and_file_as_they_were()
    {
        using var dir = new ScratchDir();
        var s = Open(dir);
        s.SetInt("total_coins", 10);
        // A directory where the temporary file must go makes every write fail.
        Directory.CreateDirectory(dir.File("settings.json.tmp"));

        Assert.Throws<IOException>(() => s.SetInt("total_coins", 11));
        Assert.Throws<IOException>(() => s.SetString("new_key", "x"));

        Assert.Equal(10, s.GetInt("total_coins"));
        Assert.False(s.HasKey("new_key"));
        Directory.Delete(dir.File("settings.json.tmp"));
        var again = Open(dir);
        Assert.Equal(10, again.GetInt("total_coins"));
        Assert.False(again.HasKey("new_key"));
    }
}
