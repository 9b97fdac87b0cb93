using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Tests.Data;

namespace Quillmere.Game.Tests.Lobby;

/// <summary>The lobby character's lines: time of day, costume and accessory, favour and the draw rule.</summary>
public class LobbyScriptTests : IDisposable
{
    private readonly DataFixture _f = new();
    private readonly UILobbyScript _script = new SceneObject("script").AddComponent<UILobbyScript>();

    public void Dispose()
    {
        StartWiring.Reset();
        _f.Dispose();
    }

    private static LobbyScriptData Row(int index, int character, LobbyScriptData.kTYPE type, int hour = 0, int minute = 0,
        int costume = 0, int acc = 0, int favour = 0) => new()
    {
        INDEX = index, CHARACTER = new VNCharacterData { CODE = character }, TYPE = type, TIME = new TimeData { HOUR = hour, MINUTE = minute },
        COSTUME = costume, ACC = acc, INTIMACY_QTY = favour, SCRIPT = new VNScriptData { ENGLISH = "line " + index },
    };

    private int[] Lines(string user, params LobbyScriptData[] rows)
    {
        _f.SignIn(user);
        TableManager.Instance.m_ListOfLobbyScriptData = rows.ToList();
        _script.UpdateLobbyScriptData();
        return _script.m_CurrentLobbyScriptLinkedList.Select(r => r.INDEX).ToArray();
    }

    private void At(int hour, int minute) => UILobbyScript.LocalNow = () => new DateTime(2026, 6, 1, hour, minute, 0);

    public static TheoryData<int, int, int[]> TimesOfDay => new()
    {
        { 12, 29, new[] { 1, 2 } },          // still morning: the noon line waits
        { 12, 30, new[] { 1, 3 } },
        { 6, 59, new[] { 1, 5 } },           // before seven is night
        { 7, 0, new[] { 1, 2 } },
        { 18, 0, new[] { 1, 4 } },
        { 22, 0, new[] { 1, 5 } },
        { 0, 0, new[] { 1, 5 } },
    };

    [Theory, MemberData(nameof(TimesOfDay))]
    public void Lines_with_a_time_keep_to_their_part_of_the_day_and_lines_without_stay(int hour, int minute, int[] expected)
    {
        At(hour, minute);
        var lines = Lines("""{ "LOBBY_CHARACTER_INDEX": 2 }""",
            Row(1, 2, LobbyScriptData.kTYPE.Default),
            Row(2, 2, LobbyScriptData.kTYPE.Morning, 8),
            Row(3, 2, LobbyScriptData.kTYPE.Noon, 13),
            Row(4, 2, LobbyScriptData.kTYPE.Afternoon, 19),
            Row(5, 2, LobbyScriptData.kTYPE.Night, 23),
            Row(6, 3, LobbyScriptData.kTYPE.Default));
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void The_worn_costume_is_found_by_character_code_in_a_short_unordered_list()
    {
        At(10, 0);
        // Only Torvik's entry, and not at position 1 (character 2 - 1): reading by position would find nothing or Isko.
        var user = """{ "LOBBY_CHARACTER_INDEX": 2, "COSTUME": { "5": { "INDEX": 5, "COSTUME": 4502 }, "2": { "INDEX": 2, "COSTUME": 4202 } } }""";
        var lines = Lines(user,
            Row(1, 2, LobbyScriptData.kTYPE.Default),
            Row(2, 2, LobbyScriptData.kTYPE.Costume, costume: 4201),
            Row(3, 2, LobbyScriptData.kTYPE.Costume, costume: 4202),
            Row(4, 2, LobbyScriptData.kTYPE.Costume, costume: 4502));
        Assert.Equal(new[] { 1, 3 }, lines);
    }

    [Fact]
    public void A_worn_costume_with_a_special_line_leaves_only_special_lines_then_the_accessory_filter_runs()
    {
        At(10, 0);
        var user = """{ "LOBBY_CHARACTER_INDEX": 4, "COSTUME": { "4": { "INDEX": 4, "COSTUME": 4402, "ACC": 5401 } } }""";
        var lines = Lines(user,
            Row(1, 4, LobbyScriptData.kTYPE.Default),
            Row(2, 4, LobbyScriptData.kTYPE.Special),                     // special, any costume
            Row(3, 4, LobbyScriptData.kTYPE.Special, costume: 4402),
            Row(4, 4, LobbyScriptData.kTYPE.Special, acc: 5999),          // another accessory: dropped afterwards
            Row(5, 4, LobbyScriptData.kTYPE.Costume, acc: 5401));         // not special: gone with the reset
        Assert.Equal(new[] { 2, 3 }, lines);
    }

    [Fact]
    public void Favour_gates_a_lead_s_lines_but_never_the_player_s()
    {
        At(10, 0);
        var rows = new[] { Row(1, 2, LobbyScriptData.kTYPE.Default), Row(2, 2, LobbyScriptData.kTYPE.Default, favour: 30), Row(3, 1, LobbyScriptData.kTYPE.Default, favour: 99) };
        Assert.Equal(new[] { 1 }, Lines("""{ "LOBBY_CHARACTER_INDEX": 2, "STORY": { "FAVOR": { "2": { "INDEX": 2, "QTY": 29 } } } }""", rows));
        Assert.Equal(new[] { 1, 2 }, Lines("""{ "LOBBY_CHARACTER_INDEX": 2, "STORY": { "FAVOR": { "2": { "INDEX": 2, "QTY": 30 } } } }""", rows));
        Assert.Equal(new[] { 3 }, Lines("""{ "LOBBY_CHARACTER_INDEX": 1 }""", rows));
    }

    [Fact]
    public void A_draw_never_takes_the_last_line_so_a_line_never_shows_twice_in_a_row()
    {
        At(10, 0);
        var rows = new[] { Row(1, 5, LobbyScriptData.kTYPE.Default), Row(2, 5, LobbyScriptData.kTYPE.Default), Row(3, 5, LobbyScriptData.kTYPE.Default) };
        var seenMax = new List<int>();
        UILobbyScript.Draw = max => { seenMax.Add(max); return max - 1; };
        Lines("""{ "LOBBY_CHARACTER_INDEX": 5 }""", rows);
        var shown = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            _script.UpdateLobbyScript();
            shown.Add(_script.CurrentCharacterData!.CODE == 5 ? _script.m_CurrentLobbyScriptLinkedList.Last!.Value.INDEX : 0);
        }
        Assert.All(seenMax, m => Assert.Equal(2, m));
        Assert.Equal(new[] { 2, 3, 2, 3, 2, 3 }, shown);
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.NotEqual(p.First, p.Second));

        // One line: it shows every time; none: an empty bubble and no face.
        Lines("""{ "LOBBY_CHARACTER_INDEX": 5 }""", rows[0]);
        _script.UpdateLobbyScript();
        _script.UpdateLobbyScript();
        Assert.Equal(1, _script.m_CurrentLobbyScriptLinkedList.Single().INDEX);
        Lines("""{ "LOBBY_CHARACTER_INDEX": 3 }""", rows);
        _script.UpdateLobbyScript();
        Assert.Null(_script.CurrentCharacterData);
    }
}

/// <summary>The view mode's mover, the hide registry and the swipe's sensitivity.</summary>
public class LobbyMechanismTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 25f)]
    [InlineData(1f, 100f)]
    [InlineData(3f, 100f)]
    public void The_mover_clamps_its_ratio_and_steps_from_where_the_object_is(float ratio, float x)
    {
        var o = new SceneObject("group");
        var tween = new TweenPosModular(o.Transform, Vector3.Zero, new Vector3(100, 0, 0));
        tween.Lerp(TweenPosModular.kTWEEN_TYPE.ToEndPoint, ratio);
        Assert.Equal(x, o.Transform.LocalPosition.X, 3);
        // Back toward the start from wherever it stands.
        tween.Lerp(TweenPosModular.kTWEEN_TYPE.ToBeginPoint, 0.5f);
        Assert.Equal(x / 2, o.Transform.LocalPosition.X, 3);
        tween.Lerp((TweenPosModular.kTWEEN_TYPE)7, 1f);
        Assert.Equal(x / 2, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Hiding_with_nothing_registered_leaves_the_state_so_no_touch_brings_anything_back()
    {
        var manager = EnjoyHideManager.Instance;
        manager.m_List.Clear();
        manager.Hide();
        Assert.Equal(EnjoyHideManager.kSTATE.None, manager.State);
        var layer = new SceneObject("deco").AddComponent<EnjoyHideLayer>();
        _host.Step();
        manager.Hide();
        Assert.Equal(EnjoyHideManager.kSTATE.Hide, manager.State);
        Assert.False(layer.SceneObject.ActiveSelf);
        manager.Show();
        Assert.True(layer.SceneObject.ActiveSelf);
        SceneObject.DestroyImmediate(layer.SceneObject);
        Assert.Empty(manager.m_List);
        manager.DisposeObject();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_swipe_refuses_a_sensitivity_that_is_not_positive(float value)
    {
        var lobby = new SceneObject("lobby").AddComponent<UILobby>();
        Assert.Throws<ArgumentOutOfRangeException>(() => lobby.m_DragSensitivity = value);
        Assert.Equal(1f, lobby.m_DragSensitivity);
        lobby.m_DragSensitivity = 2.5f;
        Assert.Equal(2.5f, lobby.m_DragSensitivity);
    }

    [Theory]
    [InlineData(0, 600, 0, 640)]
    [InlineData(0, -600, 0, -640)]
    [InlineData(250, 560, 250, 600)]
    [InlineData(-300, 0, -300, 0)]
    public void A_tutorial_point_keeps_its_distance_to_the_nearest_edge(int x, int y, float ax, float ay)
    {
        var p = UITutorial.Adjust(x, y, new Vector2(0, 40));
        Assert.Equal((ax, ay), (p.X, p.Y));
    }
}
