/*
 * Plays chat episodes on the story screen and checks the message thread they produce. Open builds
 * the scene and attaches the chat layer; the scene is created on first use in English unless a
 * test opens another language before that. PlayChat starts a script and waits until its first
 * message is in, and Next taps and waits again, so assertions see a settled thread. Tests about
 * the typing phase call Play directly to avoid that wait. Rows and choices refer to each other by
 * row number, counted from 1.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Story;

/// <summary>The message-thread layer over the real story player: a chat episode's lines as messages, taps, choices and a new episode.</summary>
public sealed class ChatLayerTests : IDisposable
{
    private StoryScreenScene? _opened;

    /// <summary>
    /// Opens the English scene on first use. A test that wants another language must call Open
    /// before it touches this property, or a second scene would replace the first.
    /// </summary>
    private StoryScreenScene _scene => _opened ?? Open("English");

    private StoryScreenScene Open(string language)
    {
        _opened = new StoryScreenScene(language);
        _opened.OpenStory();
        _opened.VN.OnChattingEvent<UIChatting>(Constants.kPREFAB_UI_STORY_CHATTING);
        return _opened;
    }

    public void Dispose() => _opened?.Dispose();

    private UIChatting Chat => (UIChatting)_scene.VN.m_Chatting!;

    /// <summary>
    /// Script type 2 makes the story manager play the episode as a chat; 0 gives the ordinary
    /// dialogue box.
    /// </summary>
    private static DirectionData Episode(int scriptType) =>
        new() { INDEX = 512, DIRECTION_FILE = "Fixture", TYPE = DirectionData.kTYPE.Special, SCRIPT_TYPE = scriptType };

    /// <summary>
    /// The tag is the branch number, 0 for rows outside a branch. The more text follows the SCRIPT
    /// object, so it must start with a comma.
    /// </summary>
    private static string Say(int name, string en, string ko, int tag = 0, string more = "") =>
        $"\"SCRIPT\":{{\"NAME_CODE\":{name},\"ENGLISH\":\"{en}\",\"KOREAN\":\"{ko}\",\"SELECT_TYPE\":{tag}}}{more}";

    private void PlayChat(string script, string choices = "[]")
    {
        _scene.Play(script, choices, Episode(2));
        Settle();
    }

    /// <summary>
    /// IsEnableDirection stays true while a message is still arriving. The limit of 600 turns a
    /// message that does not come into a failure instead of an endless wait.
    /// </summary>
    private void Settle() => Assert.True(_scene.Host.StepUntil(() => !_scene.VN.IsEnableDirection(), 600), "the message never came in");

    /// <summary>
    /// Works only from a settled thread: a tap during typing would finish the current message
    /// instead of moving on.
    /// </summary>
    private void Next()
    {
        _scene.TapStory();
        Settle();
    }

    /// <summary>
    /// Copies the entries into a list of pairs, so kind and text can be compared in one assertion.
    /// </summary>
    private List<(UIChatting.kBUBBLE Kind, string Text)> Thread() => Chat.m_Entries.Select(e => (e.Kind, e.Text)).ToList();

    [Theory]
    [InlineData("English", "Torvik", "Lit it.", "Evening, Robin.")]
    [InlineData("Korean", "토르빅", "켰어.", "잘 자, Robin.")]
    public void A_chat_episode_plays_as_a_message_thread_in_the_players_language(string language, string contact, string lit, string evening)
    {
        Open(language).Requests.Patch("""{"NAME":"Robin"}""");
        PlayChat(StoryFixture.Rows(
            Say(0, "I took out my phone.", "휴대폰을 꺼냈다."),
            Say(1, "The light's on.", "불 켜졌네."),
            Say(2, "Lit it.", "켰어."),
            Say(2, "Evening, {0}.", "잘 자, {0}.")));
        // PlayChat has already brought in row 1, so three moves show rows 2 to 4.
        for (var i = 0; i < 3; i++) Next();

        var chat = Chat;
        Assert.Equal(StoryManager.kSCRIPT_TYPE.Chatting, _scene.VN.m_ScriptType);
        // The bubble follows NAME_CODE: 0 gives a note, 1 the player's outgoing message, and 2 an
        // incoming one.
        Assert.Equal(new[] { UIChatting.kBUBBLE.Note, UIChatting.kBUBBLE.Outgoing, UIChatting.kBUBBLE.Incoming, UIChatting.kBUBBLE.Incoming },
            chat.m_Entries.Select(e => e.Kind));
        Assert.Equal(lit, chat.m_Entries[2].Text);
        Assert.Equal(evening, chat.m_Entries[3].Text);
        // The header and the head of a run name the speaker; the second message of the run does not repeat it.
        Assert.Equal(contact, chat.m_LabelOfContact!.Text);
        Assert.Equal(contact, chat.m_Entries[2].Name!.Text);
        Assert.Null(chat.m_Entries[3].Name);
        // Newest lowest, nothing overlapping: each message's top is under the bottom of the one before it.
        for (var i = 1; i < chat.m_Entries.Count; i++)
        {
            var above = chat.m_Entries[i - 1];
            var below = chat.m_Entries[i];
            // Y decreases downwards: with the message above at 0 and 60 high, this one must start
            // at -60 or lower.
            Assert.True(below.Root.Transform.LocalPosition.Y <= above.Root.Transform.LocalPosition.Y - above.Height, $"message {i} overlaps the one above it");
        }
        Assert.False(_scene.Script.CacheGameObject.ActiveSelf);
        // The backlog still has every line.
        Assert.Equal(new[] { 1, 2, 3, 4 }, UILog.LoggedIndexes.OrderBy(i => i));
    }

    [Fact]
    public void A_tap_while_someone_is_typing_puts_the_message_in_at_once_and_the_next_tap_moves_on()
    {
        // Play is called directly because PlayChat would wait until the typing is over, which is
        // the very phase tested here.
        _scene.Play(StoryFixture.Rows(Say(2, "Lit it.", "켰어."), Say(2, "Turns fine.", "잘 돌아.")), "[]", Episode(2));
        _scene.Host.StepFrames(3);
        Assert.True(_scene.VN.IsEnableDirection());
        Assert.Empty(Chat.m_Entries);

        // This tap only completes the message. The index is still 1 afterwards, and the next tap
        // makes it 2.
        _scene.TapStory();
        Assert.Equal("Lit it.", Assert.Single(Chat.m_Entries).Text);
        // At full scale the message has no entrance animation left to run.
        Assert.Equal(Vector3One, Chat.m_Entries[0].Root.Transform.LocalScale);
        Assert.False(_scene.VN.IsEnableDirection());
        Assert.Equal(1, _scene.VN.GetCurrentIndex());
        Next();
        Assert.Equal(2, _scene.VN.GetCurrentIndex());
        Assert.Equal(2, Chat.m_Entries.Count);
    }

    [Fact]
    public void A_choice_rows_message_comes_in_by_itself_and_its_choices_follow()
    {
        var choices = """[{"GROUP_CODE":90,"SELECT_INDEX":901,"BUTTON_INDEX":2},{"GROUP_CODE":90,"SELECT_INDEX":902,"BUTTON_INDEX":3}]""";
        PlayChat(StoryFixture.Rows(
            Say(2, "Did you see it?", "봤어?", more: ",\"SELECT\":{\"GROUP_CODE\":90}"),
            Say(1, "Yes.", "응.", 1),
            Say(1, "No.", "아니.", 2)), choices);
        Assert.Equal("Did you see it?", Assert.Single(Chat.m_Entries).Text);
        // No tap was sent after PlayChat: the choices must be offered as soon as the message is
        // in.
        Assert.Contains("select 901,902 0", StoryTrace.Lines);
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void A_taken_choice_goes_out_as_the_players_message_and_the_other_branch_never_shows()
    {
        var choices = """[{"GROUP_CODE":90,"SELECT_INDEX":901,"BUTTON_INDEX":2},{"GROUP_CODE":90,"SELECT_INDEX":902,"BUTTON_INDEX":4}]""";
        PlayChat(StoryFixture.Rows(
            Say(2, "Did you leave it on for me?", "나 보라고?", more: ",\"SELECT\":{\"GROUP_CODE\":90}"),
            Say(1, "Look this way.", "이쪽 봐.", 1),
            Say(0, "I flashed the torch.", "손전등을 깜빡였다.", 1),
            Say(1, "I'll just watch.", "그냥 볼게.", 2),
            Say(2, "Not sleeping.", "안 자.", 2),
            Say(2, "Wind's cold.", "바람 차.")), choices);

        // The choice button's own move: past the label, to the branch's first row.
        _scene.VN.MoveToSelect(1, 3);
        Settle();
        Assert.Equal(new[] { (UIChatting.kBUBBLE.Incoming, "Did you leave it on for me?"), (UIChatting.kBUBBLE.Outgoing, "Look this way."), (UIChatting.kBUBBLE.Note, "I flashed the torch.") }, Thread());
        Next();
        // From row 3 play goes to row 6, because rows 4 and 5 carry branch number 2.
        Assert.Equal(6, _scene.VN.GetCurrentIndex());
        Assert.Equal(new[] { "Did you leave it on for me?", "Look this way.", "I flashed the torch.", "Wind's cold." }, Thread().Select(t => t.Text));
    }

    [Fact]
    public void A_skip_brings_every_passed_message_into_the_thread_in_order()
    {
        var choices = """[{"GROUP_CODE":90,"SELECT_INDEX":901,"BUTTON_INDEX":5}]""";
        PlayChat(StoryFixture.Rows(
            Say(0, "Night.", "밤."),
            Say(1, "You up?", "안 자?"),
            Say(2, "Yes.", "응."),
            Say(2, "Lamp.", "등대.", more: ",\"SELECT\":{\"GROUP_CODE\":90}"),
            Say(1, "Good.", "좋아.", 1)), choices);
        // The skip stops at row 4, since a choice needs the player; row 5 belongs to a branch and
        // must not appear.
        _scene.VN.Skip();
        Settle();
        Assert.Equal(4, _scene.VN.GetCurrentIndex());
        Assert.Equal(new[] { "Night.", "You up?", "Yes.", "Lamp." }, Thread().Select(t => t.Text));
    }

    [Fact]
    public void The_thread_is_veiled_while_choices_are_offered_over_it()
    {
        var choices = """[{"GROUP_CODE":90,"SELECT_INDEX":901,"BUTTON_INDEX":2}]""";
        PlayChat(StoryFixture.Rows(Say(2, "Well?", "그래서?", more: ",\"SELECT\":{\"GROUP_CODE\":90}"), Say(1, "Yes.", "응.", 1), Say(2, "Good.", "좋아.")), choices);
        // Shown by hand, then one frame is run before the veil is read. Taking the choice must
        // lift it again.
        _scene.VN.m_Select!.Show();
        _scene.Host.Step();
        Assert.True(Chat.m_RootOfDim!.ActiveSelf);
        _scene.VN.MoveToSelect(1, 3);
        Settle();
        Assert.False(Chat.m_RootOfDim.ActiveSelf);
    }

    [Fact]
    public void A_new_episode_starts_an_empty_thread_and_an_ordinary_episode_keeps_the_dialogue_box()
    {
        PlayChat(StoryFixture.Rows(Say(2, "Lit it.", "켰어."), Say(2, "Turns fine.", "잘 돌아.")));
        Next();
        Assert.Equal(2, Chat.m_Entries.Count);

        PlayChat(StoryFixture.Rows(Say(2, "Again.", "다시.")));
        Assert.Equal("Again.", Assert.Single(Chat.m_Entries).Text);

        // The chat layer stays attached from the episodes before, so this shows that an ordinary
        // episode empties and hides it.
        _scene.Play(StoryFixture.Rows(Say(2, "In the box.", "상자 안.")), "[]", Episode(0));
        _scene.TypeOut();
        Assert.Equal(StoryManager.kSCRIPT_TYPE.Script, _scene.VN.m_ScriptType);
        Assert.Empty(Chat.m_Entries);
        Assert.False(Chat.CacheGameObject.ActiveSelf);
        Assert.Equal("In the box.", Markup.Strip(_scene.Script.m_LabelOfTalkBoxScript!.Text));
    }

    [Fact]
    public void A_thread_keeps_its_newest_messages_and_switches_off_those_above_the_sheet()
    {
        // The speaker alternates: odd i gives code 2 and even i gives code 1. Five rows more than
        // the limit force the five oldest messages out.
        var rows = Enumerable.Range(1, UIChatting.kMAX_ENTRIES + 5).Select(i => Say(1 + i % 2, $"Message {i}.", $"메시지 {i}.")).ToArray();
        PlayChat(StoryFixture.Rows(rows));
        // Starts at 1 because PlayChat has already shown the first row.
        for (var i = 1; i < rows.Length; i++) Next();
        Assert.Equal(UIChatting.kMAX_ENTRIES, Chat.m_Entries.Count);
        Assert.Equal($"Message {rows.Length}.", Chat.m_Entries[^1].Text);
        Assert.True(Chat.m_Entries[^1].Root.ActiveSelf);
        // The oldest message still kept remains in the list, but its object is switched off
        // because it lies above the visible sheet.
        Assert.False(Chat.m_Entries[0].Root.ActiveSelf);
    }
}
