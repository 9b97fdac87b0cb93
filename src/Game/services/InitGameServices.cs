using Quillmere.Sdk.EngineServices;

namespace Quillmere.Game;

/// <summary>Starts the engine vendor's online-services core in the production environment.</summary>
public class InitGameServices : SingletonGameObject<InitGameServices>
{
    public static string kEXCEPTION_MESSAGE_FORMAT = "game services did not start: {0}";

    public static event Action? OnInitCompleted;
    public static event Action? OnInitCanceled;
    public static event Action? OnInitFaulted;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { OnInitCompleted = null; OnInitCanceled = null; OnInitFaulted = null; }

    public string m_Environment = "production";

    public void Initialization()
    {
        var core = EngineServicesCore.Instance;
        if (core.State == ServicesInitializationState.Initialized) return;
        try
        {
            var options = new InitializationOptions().SetEnvironmentName(m_Environment);
            core.InitializeAsync(options).ContinueWith(InitResultCallback, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            WDebug.LogError(string.Format(kEXCEPTION_MESSAGE_FORMAT, e.Message));
        }
    }

    /// <summary>Runs on the task's thread; a subscriber hands its work to the main thread itself.</summary>
    public void InitResultCallback(Task initTask)
    {
        if (initTask.IsCanceled) OnInitCanceled?.Invoke();
        else if (initTask.IsFaulted) OnInitFaulted?.Invoke();
        else if (initTask.IsCompletedSuccessfully) OnInitCompleted?.Invoke();
    }
}
