/*
 * Checks that values saved under a key come back unchanged, and that keys, cache, deletion and
 * write counts behave as callers expect. SaveFile keeps contents in memory per file, so a test
 * that means to read the disk clears the cache between saving and loading. Tests that leave the
 * cache alone do so to show what memory returns. Every test works in its own temporary folder.
 */
using Tessamoor.Engine.Save;

namespace Tessamoor.Engine.Tests.Save;

public sealed class SaveFileRoundTripTests : IDisposable
{
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Writes through one settings object, then reads through a new one after forgetting the cache.</summary>
    private T RoundTrip<T>(string key, T value)
    {
        SaveFile.Save(key, value, _folder.Settings());
        SaveFile.ClearCache(_folder.Settings());
        // A lost key would come back as default(T), which differs from values such as 123456789 or
        // true.
        return SaveFile.Load(key, default(T)!, _folder.Settings());
    }

    [Fact]
    public void Every_value_type_reads_back_from_disk_exactly_as_written()
    {
        Assert.Equal(int.MinValue, RoundTrip("int-min", int.MinValue));
        Assert.Equal(123456789, RoundTrip("int", 123456789));
        Assert.True(RoundTrip("bool", true));
        Assert.False(RoundTrip("bool-false", false));
        // Quotes, backslashes, control characters and an emoji made of two UTF-16 units are the
        // characters most easily spoiled by escaping or encoding.
        Assert.Equal("玩家进度 \"quoted\" \\ \n\t\u0001 😀", RoundTrip("string", "玩家进度 \"quoted\" \\ \n\t\u0001 😀"));
        Assert.Equal(string.Empty, RoundTrip("empty-string", string.Empty));
        Assert.Null(RoundTrip<string?>("null-string", null));

        foreach (var f in new[] { 0.1f, -0.0f, float.MaxValue, float.Epsilon, float.NaN, float.PositiveInfinity, 1f / 3f })
        {
            // Bits are compared because -0f and 0f are equal as values, so a lost sign would go
            // unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(RoundTrip("float", f)));
        }

        // The extra 1234567 ticks are about 0.12 seconds, down to a precision that a format with
        // milliseconds would cut off.
        foreach (var date in new[]
        {
            new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Utc).AddTicks(1234567),
            new DateTime(1999, 12, 31, 8, 0, 0, DateTimeKind.Unspecified),
            new DateTime(2030, 6, 1, 12, 30, 0, DateTimeKind.Local),
            DateTime.MinValue,
        })
        {
            var read = RoundTrip("date", date);
            // DateTime equality looks at the ticks alone, so Kind has to be checked separately.
            Assert.Equal(date.Ticks, read.Ticks);
            Assert.Equal(date.Kind, read.Kind);
        }

        Assert.Equal(new List<int> { 3, 1, 2, -7 }, RoundTrip("list", new List<int> { 3, 1, 2, -7 }));
        Assert.Empty(RoundTrip("empty-list", new List<int>()));
        Assert.Equal(["b", "a"], RoundTrip("string-list", new List<string> { "b", "a" }));

        var map = new Dictionary<string, string> { ["__pv"] = "AbC+/=", ["键"] = "值", [""] = "empty key" };
        Assert.Equal(map, RoundTrip("map", map));

        // Covers zero, negative and largest integer keys, and a group with no entries that must
        // come back as an empty map and not vanish.
        var slot = new Dictionary<int, Dictionary<string, string>>
        {
            [0] = new() { ["a"] = "1" },
            [-5] = new(),
            [int.MaxValue] = new() { ["x"] = "y", ["z"] = "" },
        };
        var slotRead = RoundTrip("slot", slot);
        // Keys are sorted first because a dictionary promises no order.
        Assert.Equal(slot.Keys.Order(), slotRead.Keys.Order());
        foreach (var (group, values) in slot)
        {
            Assert.Equal(values, slotRead[group]);
        }
    }

    [Fact]
    public void Many_keys_in_one_file_survive_a_fresh_read_together()
    {
        var settings = _folder.Settings();
        SaveFile.Save("a", 1, settings);
        SaveFile.Save("b", "two", settings);
        // Saving under an existing key replaces its value, so the file ends up with two keys and
        // not three.
        SaveFile.Save("a", 3, settings);
        SaveFile.ClearCache(settings);

        Assert.Equal(["a", "b"], SaveFile.GetKeys(settings).Order());
        Assert.Equal(3, SaveFile.Load("a", 0, settings));
        Assert.Equal("two", SaveFile.Load("b", "", settings));
        Assert.Equal(42, SaveFile.Load("missing", 42, settings));
        // Loading a missing key with a default of 42 gives the default back without storing it.
        Assert.False(SaveFile.KeyExists("missing", settings));
    }

    [Fact]
    public void A_file_reads_with_the_key_derivation_count_it_was_written_with()
    {
        SaveFile.Save("a", 1, _folder.Settings());
        // These settings name the same file but another iteration count. The load works only if
        // the count is taken from the file, since a different count would derive a different key.
        var other = new SaveFileSettings("Tessamoor") { DataFolderOverride = _folder.Path, FilePath = "test.sav", KeyDerivationIterations = 5 };
        SaveFile.ClearCache(other);

        Assert.Equal(1, SaveFile.Load("a", 0, other));
    }

    [Fact]
    public void A_loaded_object_is_a_copy_that_callers_cannot_change_behind_the_store()
    {
        var settings = _folder.Settings();
        SaveFile.Save("list", new List<int> { 1 }, settings);

        // Adds to the returned list and drops it. If the store handed out its own instance, the
        // next load would give 1 and 2.
        SaveFile.Load("list", new List<int>(), settings).Add(2);

        Assert.Equal([1], SaveFile.Load("list", new List<int>(), settings));
    }

    [Fact]
    public void Reads_after_the_first_come_from_memory_until_the_cache_is_cleared()
    {
        var settings = _folder.Settings();
        SaveFile.Save("level", 7, settings);
        // Garbage goes in behind the store's back, so the 7 that follows can only come from
        // memory. Once the cache is cleared the same load throws, as a single save left no backup
        // to use.
        File.WriteAllBytes(settings.FullPath, [1, 2, 3]);

        Assert.Equal(7, SaveFile.Load("level", 0, settings));

        SaveFile.ClearCache(settings);
        Assert.Throws<SaveFileCorruptException>(() => SaveFile.Load("level", 0, settings));
    }

    [Fact]
    public void A_value_of_another_type_is_rejected_with_the_key_in_the_message()
    {
        var settings = _folder.Settings();
        SaveFile.Save("name", "not a number", settings);

        // A type mismatch throws instead of giving the default, which would look like a missing
        // key.
        var error = Assert.Throws<InvalidOperationException>(() => SaveFile.Load("name", 0, settings));
        Assert.Contains("'name'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Deleting_a_key_removes_it_from_disk_and_keeps_the_others()
    {
        var settings = _folder.Settings();
        SaveFile.Save("keep", 1, settings);
        SaveFile.Save("drop", 2, settings);

        Assert.True(SaveFile.DeleteKey("drop", settings));
        SaveFile.ClearCache(settings);

        Assert.False(SaveFile.KeyExists("drop", settings));
        Assert.Equal(-1, SaveFile.Load("drop", -1, settings));
        Assert.Equal(1, SaveFile.Load("keep", 0, settings));

        // Deleting a key that isn't there returns false and must not write the file again, so the
        // count stays the same.
        var writes = SaveFile.WriteCount(settings);
        Assert.False(SaveFile.DeleteKey("drop", settings));
        Assert.Equal(writes, SaveFile.WriteCount(settings));
    }

    [Fact]
    public void Deleting_the_file_removes_it_with_its_backup_and_starts_empty()
    {
        var settings = _folder.Settings();
        SaveFile.Save("a", 1, settings);
        // The second save creates the backup. Deleting has to remove that too, or the next load
        // would recover the old values from it.
        SaveFile.Save("a", 2, settings);

        SaveFile.DeleteFile(settings);

        Assert.False(File.Exists(settings.FullPath));
        Assert.False(File.Exists(settings.FullPath + ".bak"));
        Assert.False(SaveFile.KeyExists("a", settings));
        Assert.Empty(SaveFile.GetKeys(settings));
    }

    [Fact]
    public void Every_write_is_counted_for_its_own_file()
    {
        var first = _folder.Settings(fileName: "one.sav");
        var second = _folder.Settings(fileName: "two.sav");

        SaveFile.Save("a", 1, first);
        // Saving an unchanged value still counts as a write, and the load below doesn't, so the
        // first file ends at 2. The second file's count stays at 1.
        SaveFile.Save("a", 1, first);
        SaveFile.Save("a", 1, second);
        SaveFile.Load("a", 0, first);

        Assert.Equal(2, SaveFile.WriteCount(first));
        Assert.Equal(1, SaveFile.WriteCount(second));
    }
}
