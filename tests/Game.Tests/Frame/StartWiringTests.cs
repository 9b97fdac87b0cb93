/*
 * Checks that StartWiring connects the static hooks to the game and that Reset puts their throwing
 * defaults back. Reflection gathers the delegates of the hook classes, so a hook added to one of
 * them is covered without touching the tests. The hooks are static and shared by the whole
 * process, so Dispose resets them after each test.
 */
using System.Reflection;

namespace Quillmere.Game.Tests.Frame;

public class StartWiringTests : IDisposable
{
    public void Dispose() => StartWiring.Reset();

    /// <summary>
    /// A new hook class must be added here, or neither the listing nor the unwired check will see
    /// it.
    /// </summary>
    private static readonly Type[] HookSets = { typeof(DataHooks), typeof(ServerHooks), typeof(RewardHooks), typeof(ServiceLinks) };

    /// <summary>
    /// The query is lazy and reads the hooks each time it is enumerated. The wiring test therefore
    /// fixes the wired state with ToList, and calls this again after Reset to see the new values.
    /// </summary>
    private static IEnumerable<(string Name, Delegate? Value)> Hooks() =>
        HookSets.SelectMany(t =>
            t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
                .Select(f => ($"{t.Name}.{f.Name}", (Delegate?)f.GetValue(null)))
                .Concat(t.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => typeof(Delegate).IsAssignableFrom(p.PropertyType))
                    .Select(p => ($"{t.Name}.{p.Name}", (Delegate?)p.GetValue(null)))));

    // The unwired stand-ins are lambdas of the hook class itself; a wired hook points elsewhere.
    private static bool IsUnwired(Delegate d) => HookSets.Any(t => d.Method.DeclaringType == t || d.Method.DeclaringType?.DeclaringType == t);

    [Fact]
    public void Wiring_connects_every_hook_and_a_reset_takes_every_one_off_again()
    {
        StartWiring.WireHooks();
        var hooks = Hooks().ToList();
        // Guards the next check, which would pass on an empty list if reflection found nothing.
        Assert.True(hooks.Count > 40, "the hook sets were not found");
        Assert.Empty(hooks.Where(h => h.Value == null || IsUnwired(h.Value)).Select(h => h.Name));

        StartWiring.Reset();
        Assert.All(Hooks(), h => Assert.True(h.Value != null && IsUnwired(h.Value), h.Name + " stayed wired"));
    }

    /// <summary>
    /// Pairs the name a hook must report with a call that reaches it. TableManager.LoadText lies
    /// outside HookSets, so the wiring test does not cover it.
    /// </summary>
    public static TheoryData<string, Action> Unwired => new()
    {
        { "ServerHooks.GetCurrentTime", () => ServerHooks.GetCurrentTime() },
        { "DataHooks.Notify", () => DataHooks.Notify(typeof(UITitle), UITitle.kNOTIFY.SignInSuccess) },
        { "RewardHooks.PushItemPopup", () => RewardHooks.PushItemPopup(null, null) },
        { "ServiceLinks.Settings", () => _ = ServiceLinks.Settings },
        { "TableManager.LoadText", () => TableManager.LoadText("Scripts/ITEM") },
    };

    [Theory]
    [MemberData(nameof(Unwired))]
    public void An_unwired_hook_throws_naming_itself_instead_of_guessing(string hook, Action call)
    {
        // Makes each case independent of wiring left by earlier code.
        StartWiring.Reset();
        Assert.Equal(hook, Assert.Throws<UnwiredHookException>(call).Hook);
    }

    [Fact]
    public void The_wired_clock_is_the_game_clock_not_the_device_clock()
    {
        StartWiring.WireHooks();
        using var host = new Quillmere.Engine.HeadlessHost();
        GameManager.Instance.ClearTick();
        // Just after ClearTick the game clock must read under 60,000; a device clock in Unix
        // milliseconds would be over a trillion.
        Assert.InRange(ServerHooks.GetCurrentTime(), 0, 60_000);
    }
}
