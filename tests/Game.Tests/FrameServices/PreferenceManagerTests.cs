/*
 * Checks that records, plain text, strings and integers survive a trip through the preference
 * store in the forms None, Base64 and MD5. Records are kept as JSON under their type name, so
 * tests can plant or inspect the raw text with SaveString and LoadString and compare it with what
 * the typed calls give. The rest covers damaged or missing entries, where loading has to fall back
 * to defaults rather than throw.
 */
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class PreferenceManagerTests : FrameServicesFixture
{
    // Stands in for the settings record: upper-case fields, non-zero constructor defaults.
    public class SettingRecord
    {
        public enum kLOGIN_TYPE { None = 0, Google = 1, Guest = 4 }
        public float BGM_VOLUMN = 0.8f;
        public bool VIB = true;
        public kLOGIN_TYPE LOGIN_TYPE = kLOGIN_TYPE.None;
        public string NAME = "";
        public List<int> SEEN = new();
    }

    /// <summary>
    /// The member name itself is the key text, so renaming it would point at another entry.
    /// </summary>
    private enum kKEY { Quillmere_Localization }

    private static PreferenceManager Prefs => PreferenceManager.Instance;

    /// <summary>
    /// Each field differs from its constructor default, so one that is not stored or not read back
    /// shows up in AssertSame. The name mixes Korean with quotes to exercise escaping, and the list
    /// is unsorted to show that order is kept.
    /// </summary>
    private static SettingRecord Changed() => new()
    {
        BGM_VOLUMN = 0.25f, VIB = false, LOGIN_TYPE = SettingRecord.kLOGIN_TYPE.Guest, NAME = "민준 \"Min\"", SEEN = { 3, 1 },
    };

    /// <summary>
    /// SettingRecord does not override Equals, so comparing two instances directly would only
    /// compare references.
    /// </summary>
    private static void AssertSame(SettingRecord expected, SettingRecord actual)
    {
        Assert.Equal(expected.BGM_VOLUMN, actual.BGM_VOLUMN);
        Assert.Equal(expected.VIB, actual.VIB);
        Assert.Equal(expected.LOGIN_TYPE, actual.LOGIN_TYPE);
        Assert.Equal(expected.NAME, actual.NAME);
        Assert.Equal(expected.SEEN, actual.SEEN);
    }

    [Theory]
    [InlineData(EncryptManager.kTYPE.None)]
    [InlineData(EncryptManager.kTYPE.Base64)]
    [InlineData(EncryptManager.kTYPE.MD5)]
    public void RecordRoundTripsAcrossARestart(EncryptManager.kTYPE form)
    {
        // Nothing is stored yet, so Load has to return the constructor defaults, such as 0.8 for
        // the volume.
        Assert.False(Prefs.HasKey<SettingRecord>());
        AssertSame(new SettingRecord(), Prefs.Load<SettingRecord>(form));

        Prefs.Save(Changed(), form);
        Assert.True(Prefs.HasKey<SettingRecord>());
        // Without a new store the values could come from memory, and a failed write to disk would
        // go unnoticed.
        PreferenceStore.Current = new PreferenceStore(DataFolder); // a new run reads the file
        AssertSame(Changed(), Prefs.Load<SettingRecord>(form));
    }

    [Fact]
    public void PlainFormIsReadableJsonUnderTheTypeName()
    {
        Prefs.Save(Changed(), EncryptManager.kTYPE.None);
        var stored = Prefs.LoadString("SettingRecord", "");
        // Fields appear in declaration order and the enum as its number, Guest being 4. Renaming a
        // field or renumbering the enum would break records that are already saved.
        Assert.StartsWith("{\"BGM_VOLUMN\":0.25,\"VIB\":false,\"LOGIN_TYPE\":4,", stored);
        Prefs.Save(Changed(), EncryptManager.kTYPE.MD5);
        // Saving in the MD5 form leaves exactly the same text as None, which is why that form can
        // be loaded again.
        Assert.Equal(stored, Prefs.LoadString("SettingRecord", ""));
        Prefs.Save(Changed(), EncryptManager.kTYPE.Base64);
        Assert.Equal(stored, EncryptManager.Instance.DecryptBase64(Prefs.LoadString("SettingRecord", "")));
    }

    [Theory]
    [InlineData("not json at all", EncryptManager.kTYPE.None)]
    [InlineData("[1,2,3]", EncryptManager.kTYPE.None)]
    [InlineData("{\"BGM_VOLUMN\":", EncryptManager.kTYPE.None)]
    [InlineData("***not base64***", EncryptManager.kTYPE.Base64)]
    [InlineData("bm90IGpzb24=", EncryptManager.kTYPE.Base64)] // "not json"
    public void UnreadableStoredRecordGivesDefaultsWithOneLogLine(string stored, EncryptManager.kTYPE form)
    {
        // "[1,2,3]" is valid JSON but not an object, so it counts as unreadable too. Whichever
        // step fails, decoding or parsing, one error is logged.
        Prefs.SaveString("SettingRecord", stored);
        AssertSame(new SettingRecord(), Prefs.Load<SettingRecord>(form));
        Assert.Equal(1, Count(LogLevel.Error));
    }

    [Fact]
    public void WrongMemberTypesKeepTheirDefaults()
    {
        // One bad member does not spoil the record: the volume keeps 0.8, VIB after it is still
        // read, and the unknown EXTRA is passed over.
        Prefs.SaveString("SettingRecord", "{\"BGM_VOLUMN\":\"loud\",\"VIB\":false,\"EXTRA\":1}");
        var r = Prefs.Load<SettingRecord>(EncryptManager.kTYPE.None);
        Assert.Equal(0.8f, r.BGM_VOLUMN);
        Assert.False(r.VIB);
    }

    /// <summary>
    /// A missing entry, an empty one and one that cannot be decoded all load as "{}", so a caller
    /// can parse the result without checking first.
    /// </summary>
    [Theory]
    [InlineData(null, EncryptManager.kTYPE.None, "{}")]
    [InlineData("", EncryptManager.kTYPE.None, "{}")]
    [InlineData("", EncryptManager.kTYPE.Base64, "{}")]
    [InlineData("{\"A\":1}", EncryptManager.kTYPE.None, "{\"A\":1}")]
    [InlineData("eyJBIjoxfQ==", EncryptManager.kTYPE.Base64, "{\"A\":1}")]
    [InlineData("%%%", EncryptManager.kTYPE.Base64, "{}")]
    public void TextLoad(string? stored, EncryptManager.kTYPE form, string expected)
    {
        // Null stands for an entry that was never written, as opposed to one holding empty text.
        if (stored != null) Prefs.SaveString("Blob", stored);
        Assert.Equal(expected, Prefs.Load("Blob", form));
    }

    [Fact]
    public void TextSaveInBase64IsStandardPaddedUtf8()
    {
        // This syllable takes three UTF-8 bytes and fills four Base64 characters exactly; "ab" has
        // two bytes and needs one "=" of padding.
        Prefs.Save("Blob", "한", EncryptManager.kTYPE.Base64);
        Assert.Equal("7ZWc", Prefs.LoadString("Blob", ""));
        Prefs.Save("Blob", "ab", EncryptManager.kTYPE.Base64);
        Assert.Equal("YWI=", Prefs.LoadString("Blob", ""));
        Assert.Equal("ab", Prefs.Load("Blob", EncryptManager.kTYPE.Base64));
    }

    [Fact]
    public void EnumAndStringKeysNameTheSameEntry()
    {
        Prefs.SaveString(kKEY.Quillmere_Localization, "Korean");
        Assert.Equal("Korean", Prefs.LoadString("Quillmere_Localization", ""));
        Assert.True(Prefs.HasKey(kKEY.Quillmere_Localization));
        // The integer replaces the text "Korean" under the same key, so an entry is not tied to
        // the type it was first saved with.
        Prefs.SaveInt(kKEY.Quillmere_Localization, 7);
        Assert.Equal(7, Prefs.LoadInt("Quillmere_Localization", 0));
        Assert.Equal("fallback", Prefs.LoadString("Missing", "fallback"));
        Assert.Equal(-3, Prefs.LoadInt("Missing", -3));
    }
}
