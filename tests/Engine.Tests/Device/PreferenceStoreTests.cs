/*
 * Checks that preferences reach the disk and survive damage to it. Where saving matters, a second
 * store opened on the same folder reads the result, so a value held only in the first store's
 * memory cannot pass. The log sink collects lines so that tests can count errors. The second class
 * checks which source wins for the data folder, and restores the environment variable it changes.
 */
using Quillmere.Engine;
using Quillmere.Engine.Device;

namespace Quillmere.Engine.Tests.Device;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Not created by the constructor: the first save into it has to make the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmere-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel, string)> _log = new();

    public PreferenceStoreTests()
    {
        Log.Sink = (l, m) => _log.Add((l, m));
    }

    public void Dispose()
    {
        Log.Sink = null;
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string FilePath => Path.Combine(_folder, PreferenceStore.FileName);

    [Fact]
    public void EntriesSurviveReopeningAndKeepTheirKinds()
    {
        var store = new PreferenceStore(_folder);
        store.SetString("SettingData", "{\"BGM_VOLUMN\":0.5}");
        store.SetString("Quillmere_Localization", "Korean");
        store.SetInt("Count", -42);
        store.SetString("Count2", "17");

        // Nothing is flushed or closed in between, so each setter must have written the file by
        // the time it returns.
        var again = new PreferenceStore(_folder);
        Assert.Equal("{\"BGM_VOLUMN\":0.5}", again.GetString("SettingData", ""));
        Assert.Equal("Korean", again.GetString("Quillmere_Localization", ""));
        Assert.Equal(-42, again.GetInt("Count", 0));
        // An int is not a string and a string is not an int, as in the stores of phones.
        Assert.Equal("d", again.GetString("Count", "d"));
        // The text "17" would parse as a number, but the stored kind decides, so the default 5
        // comes back.
        Assert.Equal(5, again.GetInt("Count2", 5));
        Assert.Empty(_log);
    }

    [Fact]
    public void DeleteRemovesFromTheFileToo()
    {
        var store = new PreferenceStore(_folder);
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.DeleteKey("A");
        Assert.False(new PreferenceStore(_folder).HasKey("A"));
        Assert.True(new PreferenceStore(_folder).HasKey("B"));
        store.DeleteAll();
        Assert.Empty(new PreferenceStore(_folder).Keys);
    }

    [Fact]
    public void ACrashBeforeTheRenameKeepsThePreviousFile()
    {
        var store = new PreferenceStore(_folder);
        store.SetString("Quillmere_Localization", "English");
        // The hook gets the path of the temporary file once it exists and before it replaces the
        // real one. Throwing here stops the save between those two steps.
        store.BeforeCommit = tmp =>
        {
            Assert.True(File.Exists(tmp));
            throw new InvalidOperationException("power cut");
        };
        Assert.Throws<InvalidOperationException>(() => store.SetString("Quillmere_Localization", "Korean"));

        var next = new PreferenceStore(_folder);
        Assert.Equal("English", next.GetString("Quillmere_Localization", ""));
        next.SetInt("After", 1); // a leftover temporary file does not stop later saves
        Assert.Equal("English", new PreferenceStore(_folder).GetString("Quillmere_Localization", ""));
        // The save of "After" must reuse the leftover temporary file and move it away, not write
        // beside it.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, valid JSON whose root is not an object, control
    /// characters, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"Quillmere_Localization\":\"Kor")]
    [InlineData("[\"a\",\"b\"]")]
    [InlineData("\u0000\u0001\u0002")]
    [InlineData("")]
    public void ACorruptedFileStartsEmptyWithOneErrorLine(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);
        var store = new PreferenceStore(_folder);
        Assert.Empty(store.Keys);
        Assert.Single(_log, l => l.Item1 == LogLevel.Error);
        // The damaged file must not block saving: the next write replaces it with one that opens
        // normally.
        store.SetString("Quillmere_Localization", "English");
        Assert.Equal("English", new PreferenceStore(_folder).GetString("Quillmere_Localization", ""));
    }

    [Fact]
    public void ValuesOfOtherKindsInTheFileAreIgnored()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"S\":\"x\",\"I\":3,\"F\":1.5,\"O\":{\"a\":1},\"N\":null}");
        var store = new PreferenceStore(_folder);
        Assert.Equal(new[] { "I", "S" }, store.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenKeepsTheValueForThisRun()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file stands where the folder should be, so saving fails whatever rights the
        // test runs with, even as root.
        var blocked = Path.Combine(_folder, "file-not-folder");
        File.WriteAllText(blocked, "x");
        var store = new PreferenceStore(blocked);
        store.SetString("K", "v");
        Assert.Equal("v", store.GetString("K", ""));
        Assert.Single(_log, l => l.Item1 == LogLevel.Error);
    }
}

public class PersistentDataTests : IDisposable
{
    /// <summary>
    /// Read before the test body runs, since the variable belongs to the whole process.
    /// </summary>
    private readonly string? _oldEnv = Environment.GetEnvironmentVariable(PersistentData.EnvironmentVariable);

    public void Dispose()
    {
        // A null value removes the variable, which is right if it was not set before the test.
        Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, _oldEnv);
        PersistentData.Folder = "";
    }

    [Fact]
    public void SettingBeatsEnvironmentBeatsDefault()
    {
        Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, null);
        // An empty string drops the explicit setting. The variable is changed first, so the check
        // holds whether it is looked up now or on the next read.
        PersistentData.Folder = "";
        Assert.EndsWith(Path.Combine("share", "quillmere"), PersistentData.Folder);

        Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, "/tmp/q-env");
        PersistentData.Folder = "";
        Assert.Equal("/tmp/q-env", PersistentData.Folder);

        // The variable still holds /tmp/q-env here, so this shows the setting winning over it.
        PersistentData.Folder = "/tmp/q-setting";
        Assert.Equal("/tmp/q-setting", PersistentData.Folder);
    }
}
