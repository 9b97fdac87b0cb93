/*
 * Sets up the world the data tests share: a headless host, hooks that record calls into lists, and
 * the content tables. The constructor wires the normal hooks, replaces some with recorders and
 * then loads the tables; a test then signs in with a JSON document and reads the lists. Dispose
 * tears down the singletons and the wiring, because both are static and would carry over into the
 * next test.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Data;

/// <summary>A headless world with the data hooks pointed at recorders and the sample tables loaded.</summary>
public class DataFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<(Type Type, Enum Value)> Notified = new();
    public readonly List<bool> AdsIgnore = new();
    public readonly List<string> Errors = new();
    public readonly List<int> Toasts = new();
    public readonly List<string> Pushed = new();
    public readonly List<kSFX> Sounds = new();
    public readonly HashSet<Type> OpenLayers = new();

    public DataFixture()
    {
        // This must come first, because wiring the hooks later would overwrite the recorders
        // assigned below.
        StartWiring.WireHooks();
        DataHooks.Notify = (t, v) => Notified.Add((t, v));
        DataHooks.SetAdsIgnore = v => AdsIgnore.Add(v);
        DataHooks.ShowToast = code => Toasts.Add(code);
        // Reads the set at call time, so a test can open a layer after the fixture is built.
        DataHooks.HasLayer = t => OpenLayers.Contains(t);
        DataHooks.PushLayer = (t, path) => Pushed.Add(path);
        DataHooks.PlayEffect = sfx => Sounds.Add(sfx);
        // Fixed texts let tests compare whole sentences, and {0} marks where the caller's value
        // goes. Other codes give an empty string, not null.
        DataHooks.GetBundleText = code => code switch
        {
            1033 => "Attendance makeup",
            1034 => "{0} gems for the days you missed",
            1045 => "Purchase makeup",
            1046 => "About your {0}",
            1072 => "Item makeup",
            1073 => "{0} items returned",
            1005 => "Mirande's shop costume",
            _ => "",
        };
        // Captured by both preference hooks, so saved values can be read back but vanish with the
        // fixture.
        var preferences = new Dictionary<string, string>();
        DataHooks.LoadPreference = key => preferences.TryGetValue(key, out var v) ? v : null;
        DataHooks.SavePreference = (key, value) => preferences[key] = value;
        DataHooks.GetCurrentLanguage = () => "English";
        DataHooks.PushPurchasePopup = (_, _) => { };
        GameManager.Instance.ClearTick();
        Log.Sink = (level, message) => { if (level == LogLevel.Error) Errors.Add(message); };
        // The loader must be in place before LoadDefaultBundles, which reads the tables through
        // it.
        TableManager.LoadText = ContentTables.LoadText;
        TableManager.Instance.LoadDefaultBundles();
    }

    public DataManager Data => DataManager.Instance;

    public UserData User => DataManager.Instance.UserData!;

    public static JsonObject Json(string text) => JsonNode.Parse(text)!.AsObject();

    /// <summary>Signs in with the document and forgets what that recorded.</summary>
    public void SignIn(string document = "{}")
    {
        // Signing in itself notifies and sets the ads flag, so those two lists are cleared
        // afterwards. Toasts, Pushed and Sounds are left alone and keep earlier entries.
        Data.SetUserData(Json(document), SettingData.kLOGIN_TYPE.Guest);
        Notified.Clear();
        AdsIgnore.Clear();
    }

    public void Patch(string patch) => Data.UpdateUserData(Json(patch));

    public void Dispose()
    {
        // HasInstance is tested first so that teardown does not create a manager merely to dispose
        // it.
        if (DataManager.HasInstance) DataManager.Instance.DisposeObject();
        if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
        Log.Sink = null;
        StartWiring.Reset();
        Host.Dispose();
    }
}
