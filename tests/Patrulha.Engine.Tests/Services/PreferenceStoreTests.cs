/*
 * Checks that PreferenceStore keeps ints, floats and strings exactly across a save and reload, and
 * that its file survives interrupted, damaged and failing writes. Setters change memory and mark
 * the store dirty; Save, FlushIfDirty or FlushInBackground carry the changes to disk. Most tests
 * therefore write with one store and open a second on the same folder, so that the values read
 * come from the file. Set and AssertHolds let the tables mix the three types, and the captured log
 * shows what was reported.
 */
using System.Text;

namespace Patrulha.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsFile => _dir.Sub(PreferenceStore.DefaultFileName);

    // Strings here include lone surrogates, which do not survive the runner's case serialisation,
    // so the table is one test case that reports the failing row by name.
    public static TheoryData<string, string, object> Values => new()
    {
        { "int", "KILLS_REGISTERED", 42 },
        { "int min", "A", int.MinValue },
        { "int max", "B", int.MaxValue },
        { "float tenth", "SENS_MIRA", 0.1f },
        { "float negative zero", "Z", -0f },
        { "float max", "M", float.MaxValue },
        { "float smallest subnormal", "E", float.Epsilon },
        { "float NaN", "N", float.NaN },
        { "float infinity", "I", float.PositiveInfinity },
        { "float negative infinity", "J", float.NegativeInfinity },
        { "empty string", "PLAYERNAME2", "" },
        { "plain string", "PATENTE_NAME", "NOOB" },
        { "unicode string", "nome", "Polícia 警察 😀 ñ" },
        { "separators in value", "sep", "a\tb\nc\r\nd" },
        { "escape look-alikes", "esc", @"\u0041 \\ \t \" },
        { "NUL and controls", "ctl", "a\0b\u0001\u007f\u0085" },
        { "lone surrogates", "sur", "x\uD800y\uDC00\uDFFF" },
        { "line and paragraph separators, BOM", "ls", "\u2028\u2029\uFEFF" },
        { "file syntax look-alike", "look", "patrulha-prefs 1\nend\t3\n" },
        { "empty key", "", 7 },
        { "unicode key", "chave_ção_🚓", "v" },
        { "key with tab and newline", "k\te\ny", 1.5f },
        { "key that is a lone surrogate", "\uDBFF", "s" },
        { "key named like the end line", "end", 3 },
        { "long value", "long", new string('x', 100_000) },
    };

    [Theory]
    [MemberData(nameof(Values), DisableDiscoveryEnumeration = true)]
    public void Value_survives_save_and_reload_exactly(string row, string key, object value)
    {
        var store = new PreferenceStore(_dir.Path);
        Set(store, key, value);
        Assert.True(store.Save(), row);

        // A fresh store has only the file to go by, so a match proves what was written and not
        // what the first store remembers.
        var reloaded = new PreferenceStore(_dir.Path);
        AssertHolds(reloaded, key, value, row);
        // Just the preference file may remain: no temporary file and no damaged copy.
        Assert.Equal([PreferenceStore.DefaultFileName], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void All_values_in_one_file_survive_together()
    {
        var store = new PreferenceStore(_dir.Path);
        // The table's keys all differ, so no row overwrites another. Each row holds its label, key
        // and value in that order.
        foreach (var row in Values) Set(store, (string)row[1], row[2]);
        store.Save();

        var reloaded = new PreferenceStore(_dir.Path);
        foreach (var row in Values) AssertHolds(reloaded, (string)row[1], row[2], (string)row[0]);
    }

    /// <summary>
    /// The letters stand for int, float and string, and Sample turns each into a value of that
    /// type.
    /// </summary>
    [Theory]
    [InlineData("int then float", 'i', 'f')]
    [InlineData("float then string", 'f', 's')]
    [InlineData("string then int", 's', 'i')]
    public void Setting_another_type_replaces_the_value(string row, char first, char second)
    {
        var store = new PreferenceStore(_dir.Path);
        Set(store, "K", Sample(first));
        Set(store, "K", Sample(second));
        store.Save();

        // Checked in the live store and in a reloaded one, so the old type must be gone from
        // memory and from the file.
        foreach (var s in new[] { store, new PreferenceStore(_dir.Path) })
        {
            Assert.True(s.HasKey("K"), row);
            AssertHolds(s, "K", Sample(second), row);
            // The replaced type now reads as the caller's default.
            foreach (char other in "ifs".Where(c => c != second))
            {
                // These defaults differ from the samples (12, 0.25, "doze") and from the built-in
                // 0 and "", so a left-over value or an ignored default would show up.
                object fallback = other switch { 'i' => -5, 'f' => -5.5f, _ => "dflt" };
                object read = other switch
                {
                    'i' => s.GetInt("K", -5),
                    'f' => s.GetFloat("K", -5.5f),
                    _ => s.GetString("K", "dflt"),
                };
                Assert.Equal(fallback, read);
            }
        }
    }

    [Fact]
    public void Missing_keys_read_as_the_defaults()
    {
        var store = new PreferenceStore(_dir.Path);
        Assert.Equal(0, store.GetInt("SENS_MIRA"));
        Assert.Equal(0f, store.GetFloat("SENS_MIRA"));
        Assert.Equal("", store.GetString("SENS_MIRA"));
        Assert.Equal(2, store.GetInt("SENS_MIRA", 2));
        Assert.Equal("NOOB", store.GetString("PATENTE_NAME", "NOOB"));
        // Reading with a default does not store it, so the key is still missing after the calls
        // above.
        Assert.False(store.HasKey("SENS_MIRA"));
    }

    [Fact]
    public void Changes_reach_the_file_at_the_next_flush_and_only_then()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("BANK_CASH", 100);
        store.SetString("PLAYERNAME2", "Zé");
        Assert.True(store.IsDirty);
        // Setters work in memory only; nothing touches the disk before a flush.
        Assert.False(File.Exists(PrefsFile));

        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        Assert.Equal(100, new PreferenceStore(_dir.Path).GetInt("BANK_CASH"));

        // Writing a value that is already held changes nothing.
        store.SetInt("BANK_CASH", 100);
        Assert.False(store.IsDirty);

        // A deletion is a change like any other: it marks the store dirty, and the next flush
        // writes a file without that key but with the rest.
        store.DeleteKey("BANK_CASH");
        store.FlushIfDirty();
        var afterDelete = new PreferenceStore(_dir.Path);
        Assert.False(afterDelete.HasKey("BANK_CASH"));
        Assert.Equal("Zé", afterDelete.GetString("PLAYERNAME2"));

        store.DeleteAll();
        store.FlushIfDirty();
        Assert.False(new PreferenceStore(_dir.Path).HasKey("PLAYERNAME2"));
    }

    [Fact]
    public void A_frame_step_hands_the_write_to_the_background_and_a_reopened_store_reads_it()
    {
        var world = new World { DataDirectory = _dir.Path };
        using (world.Enter()) PlayerPrefs.SetInt("KILLS_REGISTERED", 7);
        // The step is what starts the write. The store counts as clean once the write is handed
        // over, even if the file is not finished yet.
        world.Step(1f / 60f);
        Assert.False(world.Prefs.IsDirty);

        // Opened while the write may still be under way: the new store waits for it.
        Assert.Equal(7, new PreferenceStore(_dir.Path).GetInt("KILLS_REGISTERED"));
    }

    [Fact]
    public void Changes_made_while_a_write_is_under_way_reach_the_file()
    {
        var store = new PreferenceStore(_dir.Path);
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("BANK_CASH", i);
            // Not waited for, so a later pass can change the value while an earlier write is still
            // running.
            store.FlushInBackground();
        }
        // Must not report success until the newest value, 50, is on disk, whichever of the
        // background writes were still pending.
        Assert.True(store.FlushIfDirty());
        Assert.False(store.IsDirty);
        Assert.Equal(50, new PreferenceStore(_dir.Path).GetInt("BANK_CASH"));
        Assert.Equal([PreferenceStore.DefaultFileName], Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Negative_zero_is_a_change_from_zero()
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetFloat("F", 0f);
        store.Save();
        // 0f == -0f is true in C#, so a plain comparison would miss this change and the sign would
        // be lost at the next load. The save above cleared the dirty mark, so only this call can
        // have set it.
        store.SetFloat("F", -0f);
        Assert.True(store.IsDirty);
    }

    /// <summary>
    /// Each action gets the file's path and its whole saved text. Some rows overwrite everything;
    /// others edit one spot and rely on the saved form, type letter, tab, key, tab, value. The "a
    /// line lost" row leaves only well-formed lines, so that loss can be noticed only by a check
    /// over the whole file. The directory row puts a folder inside, so the directory is not empty.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Damage => new()
    {
        { "garbage bytes", (file, _) => File.WriteAllBytes(file, [0xff, 0xfe, 0x00, 0xc3, 0x28, 0x9f, 0x01]) },
        { "empty file", (file, _) => File.WriteAllBytes(file, []) },
        { "another format", (file, _) => File.WriteAllText(file, "{\"BANK_CASH\": 5}") },
        { "cut in half", (file, whole) => File.WriteAllText(file, whole[..(whole.Length / 2)]) },
        { "cut before the end line", (file, whole) => File.WriteAllText(file, whole[..whole.IndexOf("end\t", StringComparison.Ordinal)]) },
        { "a line lost", (file, whole) => File.WriteAllText(file, string.Join('\n', whole.Split('\n').Where(l => !l.StartsWith("i\tBANK_CASH", StringComparison.Ordinal)))) },
        { "unknown type", (file, whole) => File.WriteAllText(file, whole.Replace("i\tBANK_CASH", "q\tBANK_CASH")) },
        { "bad number", (file, whole) => File.WriteAllText(file, whole.Replace("\t250\n", "\t25x\n")) },
        { "bad escape", (file, whole) => File.WriteAllText(file, whole.Replace(@"a\tb", @"a\qb")) },
        { "a directory in its place", (file, _) => { File.Delete(file); Directory.CreateDirectory(Path.Combine(file, "inner")); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_is_moved_aside_and_the_store_starts_empty(string row, Action<string, string> damage)
    {
        var first = new PreferenceStore(_dir.Path);
        first.SetInt("BANK_CASH", 250);
        // This holds a real tab, which is saved as a backslash and a t. The "bad escape" row looks
        // for that text and would change nothing without it.
        first.SetString("S", "a\tb");
        first.Save();
        damage(PrefsFile, File.ReadAllText(PrefsFile));

        var store = new PreferenceStore(_dir.Path);

        // Loading is all or nothing. In the "bad number" row only the BANK_CASH line is broken,
        // yet S is dropped with it.
        Assert.False(store.HasKey("BANK_CASH"), row);
        Assert.False(store.HasKey("S"), row);
        string aside = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, PreferenceStore.DefaultFileName + ".damaged-*"));
        // The log names the path the damaged file was moved to, so it can be found again.
        Assert.True(_log.Any(aside), row);
        // Moved, not copied: the path must be free, or a directory left there would block the next
        // save.
        Assert.False(File.Exists(PrefsFile) || Directory.Exists(PrefsFile), row);

        // The game goes on with the fresh store.
        store.SetInt("BANK_CASH", 1);
        Assert.True(store.Save(), row);
        Assert.Equal(1, new PreferenceStore(_dir.Path).GetInt("BANK_CASH"));
    }

    /// <summary>
    /// Functions, so the bytes are built when the test runs. The first breaks off inside the file;
    /// the second is a complete, valid save with 99, which must be ignored all the same.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Leftovers => new()
    {
        { "half-written temporary file", () => Encoding.UTF8.GetBytes("patrulha-prefs 1\ni\tBANK_CASH\t99") },
        { "complete temporary file never renamed", () => NewerSave() },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_write_cut_off_before_its_rename_keeps_the_last_save(string row, Func<byte[]> leftover)
    {
        var store = new PreferenceStore(_dir.Path);
        store.SetInt("BANK_CASH", 10);
        store.Save();
        // What a process that died between writing the temporary file and the rename leaves behind.
        string temp = PrefsFile + ".0123456789ab.tmp";
        // The leftover lies beside the preference file, under a name the store recognises as its
        // own temporary file; the check below expects it to be cleared away.
        File.WriteAllBytes(temp, leftover());

        var reopened = new PreferenceStore(_dir.Path);

        // Still 10 and not 99: a save counts only once its temporary file has been renamed over
        // the real one.
        Assert.Equal(10, reopened.GetInt("BANK_CASH"));
        Assert.False(File.Exists(temp), row);
        // A leftover is simply removed. It is not treated as damage, because the real file is
        // intact.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    private static byte[] NewerSave()
    {
        // A separate folder keeps this save away from the one under test. The bytes are read
        // before the folder is disposed.
        using var other = new TempFolder();
        var store = new PreferenceStore(other.Path);
        store.SetInt("BANK_CASH", 99);
        store.Save();
        return File.ReadAllBytes(store.FilePath);
    }

    [Fact]
    public void Missing_directory_is_created_at_the_first_save()
    {
        string dir = _dir.Sub("not", "yet", "there");
        var store = new PreferenceStore(dir);
        // Opening a store only reads; the missing levels, three here, are made by the first save.
        Assert.False(Directory.Exists(dir));

        store.SetFloat("SENS_SCOPE", 3f);
        Assert.True(store.Save());

        Assert.Equal(3f, new PreferenceStore(dir).GetFloat("SENS_SCOPE"));
    }

    [Theory]
    [InlineData("written now", false)]
    [InlineData("handed to the background first", true)]
    public void Failed_save_keeps_the_changes_dirty_and_logs_once(string row, bool background)
    {
        // A file where the directory should be makes every write fail.
        string blocker = _dir.Sub("blocker");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs"));
        store.SetInt("X", 1);

        // Two rounds, so that the single log line expected below shows that a repeated failure is
        // not reported again.
        for (int i = 0; i < 2; i++)
        {
            if (background) store.FlushInBackground();
            // Waits for a background write and sees it fail.
            Assert.False(store.FlushIfDirty(), row);
        }

        // A failed write must not lose anything: the value is still held and still marked for a
        // later try, even if the background write had already taken it over.
        Assert.True(store.IsDirty, row);
        Assert.Equal(1, store.GetInt("X"));
        // Filtered by level and by this test's own path, since the capture also hears other tests.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(blocker, StringComparison.Ordinal));
    }

    private static object Sample(char type) => type switch { 'i' => 12, 'f' => 0.25f, _ => "doze" };

    /// <summary>
    /// Picks the setter by the boxed value's runtime type, so one table can hold ints, floats and
    /// strings.
    /// </summary>
    private static void Set(PreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
        }
    }

    /// <summary>
    /// Reads the key back with the getter for the value's type, passing a default that differs from
    /// the expected value so that a missing entry can't pass. The row label is the failure message.
    /// </summary>
    private static void AssertHolds(PreferenceStore store, string key, object value, string row)
    {
        Assert.True(store.HasKey(key), row);
        switch (value)
        {
            case int i:
                // ~i differs from i for every int; for 42 the default is -43.
                Assert.True(store.GetInt(key, ~i) == i, row);
                break;
            case float f:
                // Compared by bits: NaN is not equal to itself under ==, and -0 would pass as 0.
                Assert.True(BitConverter.SingleToInt32Bits(store.GetFloat(key, 1234f)) == BitConverter.SingleToInt32Bits(f), row);
                break;
            case string s:
                Assert.True(store.GetString(key, "\uFFFFmissing") == s, row);
                break;
        }
    }
}
