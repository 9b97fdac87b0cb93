using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game.Tests.Server;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game.Tests.Title;

/// <summary>A headless scene with the layer stack and the title open, the backend pointed at a loopback server.</summary>
public sealed class TitleScene : IDisposable
{
    private readonly ServerScene _server;
    private readonly string _device = Path.Combine(Path.GetTempPath(), "qm-title-" + Guid.NewGuid().ToString("N"));

    public TitleScene(string serverUrl, string account = "title-desk")
    {
        _server = new ServerScene(serverUrl, account: account);
        ContentPlatform.PersistentDataPath = _device;
        new SceneObject("UIRoot") { Tag = kTAG.UIRoot.ToString() };
        StartWiring.RegisterTemplates();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        _server.Ready();
        GameManager.Instance.Push<UITitle>(Constants.kPREFAB_UI_TITLE);
        Title = GameManager.Instance.GetObject<UITitle>()!;
        Title.m_RootOfSignInButtons!.SetActive(false);
    }

    public UITitle Title { get; }
    public BackendClient Client => _server.Client;

    public void StepUntil(Func<bool> condition, double seconds = 10) => _server.StepUntil(condition, seconds);

    public void Step(int frames) => _server.Host.StepFrames(frames);

    /// <summary>True once the title shows its sign-in buttons.</summary>
    public bool ShowsSignIn => Title.m_RootOfButtons!.ActiveSelf && Title.m_RootOfSignInButtons!.ActiveSelf;

    /// <summary>True once the title is ready for the touch that starts the game.</summary>
    public bool ShowsStart => Title.m_RootOfButtons!.ActiveSelf && Title.m_RootOfBtnTouchToStart!.ActiveSelf && !Title.m_RootOfSignInButtons!.ActiveSelf;

    /// <summary>The functions called, with their arguments, since the scene started.</summary>
    public List<(string Operation, JsonObject? Argument)> FunctionCalls() =>
        Client.Script.Calls.Where(c => c.Operation.StartsWith("functions/"))
            .Select(c => (c.Operation, string.IsNullOrEmpty(c.Argument) ? null : JsonNode.Parse(c.Argument) as JsonObject)).ToList();

    public void Dispose()
    {
        if (GameManager.HasInstance) GameManager.Instance.DisposeObject();
        if (DataManager.HasInstance) DataManager.Instance.DisposeObject();
        _server.Dispose();
        try { Directory.Delete(_device, true); } catch (IOException) { }
    }
}
