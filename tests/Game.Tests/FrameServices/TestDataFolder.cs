/*
 * Sends the data folder to a temp directory named after the process id, so parallel runs stay
 * apart; as a module initializer it runs before other code of the assembly touches the
 * preferences.
 */
using System.Runtime.CompilerServices;
using Quillmere.Engine.Device;

namespace Quillmere.Game.Tests.FrameServices;

/// <summary>Keeps every test of this assembly out of the real ~/.local/share/quillmere.</summary>
internal static class TestDataFolder
{
#pragma warning disable CA2255 // a test assembly is the place for this
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillmere-tests-" + Environment.ProcessId);
        Environment.SetEnvironmentVariable(PersistentData.EnvironmentVariable, folder);
        PersistentData.Folder = "";
        PreferenceStore.ResetCurrent();
    }
}
