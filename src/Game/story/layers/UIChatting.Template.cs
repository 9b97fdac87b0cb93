/*
 * Builds the look of the chat layer: the fixed frame once per instance, and each message as it
 * arrives. RegisterTemplate registers a factory that assembles sheet, header, clipped thread and
 * veil, and stores in the UIChatting component the parts that later code changes. BuildEntry and
 * BuildTyping each return a ChatEntry whose root marks the message's top edge, so their contents
 * hang down from y 0 at negative offsets. Layout then stacks the entries by their Height, which
 * therefore has to match what was drawn. Nearly all positions derive from the constants at the
 * top, measured from the centre of the layer with y pointing up.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIChatting
{
    // Where the dialogue box would be: above the stage, under the option bar and the reward toast.
    public const int kPANEL_DEPTH = 300;
    public const int kHEADER_FACE = 76;

    // The sheet fills the screen between the option bar and the banner.
    private const float kSHEET_WIDTH = 672;
    private const float kSHEET_TOP = 500;
    private const float kSHEET_BOTTOM = -522;
    private const float kHEADER_HEIGHT = 112;
    /// <summary>
    /// Works out to 500 - 112 - 6 = 382, just under the header; Layout switches off messages whose
    /// lower edge is at or above it.
    /// </summary>
    internal const float kTHREAD_TOP = kSHEET_TOP - kHEADER_HEIGHT - 6;
    internal const float kTHREAD_BOTTOM = kSHEET_BOTTOM + 12;
    private const float kTHREAD_WIDTH = kSHEET_WIDTH - 24;
    internal const float kTHREAD_PAD = 18;
    /// <summary>
    /// Layout puts this gap between messages of different speakers and around notes, and the
    /// smaller kGAP_SAME inside one speaker's run.
    /// </summary>
    internal const float kGAP = 22;
    internal const float kGAP_SAME = 10;

    // A message: the bubble's text inset, its tail and the widest line.
    private const int kFONT_SIZE = 27;
    private const float kPAD_X = 22;
    private const float kPAD_Y = 18;
    private const float kTAIL = 14;
    /// <summary>
    /// Equal to kFACE, so a one-line bubble is never shorter than the face beside it.
    /// </summary>
    private const float kMIN_BUBBLE = 72;
    /// <summary>
    /// With both insets and the tail the widest bubble is 408 + 44 + 14 = 466, well inside the
    /// thread's 648, which leaves free space on the far side to tell incoming from outgoing.
    /// </summary>
    private const float kTEXT_MAX = 408;
    private const float kNOTE_MAX = 520;
    private const float kFACE = 72;
    /// <summary>
    /// The thread is 648 wide, so the face is centred at -324 + 14 + 36 = -274, incoming bubbles
    /// start at -228 and outgoing ones end at 310.
    /// </summary>
    private const float kFACE_X = -kTHREAD_WIDTH / 2 + 14 + kFACE / 2;
    private const float kIN_LEFT = kFACE_X + kFACE / 2 + 10;
    private const float kOUT_RIGHT = kTHREAD_WIDTH / 2 - 14;
    private const float kNAME_HEIGHT = 32;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_CHATTING, () =>
    {
        var root = new SceneObject("UIChatting");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIChatting>();
        var sheetHeight = kSHEET_TOP - kSHEET_BOTTOM;
        // The sheet is not centred on the layer: from 500 down to -522 it is 1022 high with its
        // middle at -11.
        var sheetY = (kSHEET_TOP + kSHEET_BOTTOM) / 2;
        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", Palette.Night.WithAlpha(0.5f));
            // The shadow reaches 24 beyond the sheet on each side, and sits 8 lower.
            s.Width = kSHEET_WIDTH + 48; s.Height = sheetHeight + 48; s.Depth = 0;
            s.Transform.LocalPosition = new Vector3(0, sheetY - 8, 0);
        });
        UIWidgets.Child<Sprite>(root, "Sheet", s =>
        {
            UIWidgets.Art(s, "chat_sheet", Palette.Night.WithAlpha(0.92f));
            s.Width = kSHEET_WIDTH; s.Height = sheetHeight; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, sheetY, 0);
        });

        // The header: who the thread is with.
        var header = UIWidgets.Group(root, "Header");
        header.Transform.LocalPosition = new Vector3(0, kSHEET_TOP - kHEADER_HEIGHT / 2, 0);
        UIWidgets.Child<Sprite>(header, "Bar", s =>
        {
            UIWidgets.Art(s, "chat_header", Palette.Dusk);
            s.Width = kSHEET_WIDTH; s.Height = kHEADER_HEIGHT; s.Depth = 2;
        });
        var frame = UIWidgets.Child<Sprite>(header, "Frame", s =>
        {
            UIWidgets.Art(s, "story_btn", Palette.Night);
            s.Width = kHEADER_FACE + 10; s.Height = kHEADER_FACE + 10; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(-kSHEET_WIDTH / 2 + 30 + kHEADER_FACE / 2, 0, 0);
        });
        layer.m_SpriteOfContactFace = UIWidgets.Child<Sprite>(frame.SceneObject, "Face", s => { s.Width = kHEADER_FACE; s.Height = kHEADER_FACE; s.Depth = 4; });
        // The initial shares the frame with the face sprite; ShowFace turns on one or the other,
        // depending on whether there is art.
        layer.m_LabelOfContactInitial = Initial(frame.SceneObject, 40);
        layer.m_LabelOfContact = UIWidgets.Child<Label>(header, "Contact", l =>
        {
            l.Font = FontLibrary.Default?.Bold ?? FontLibrary.Default;
            l.FontSize = 32; l.Color = Palette.Paper; l.Depth = 4; l.Pivot = new Vector2(0, 0.5f);
            // The pivot is on the left edge, so a long name grows to the right from -208 and does
            // not run into the face frame, which ends at -225.
            l.Transform.LocalPosition = new Vector3(-kSHEET_WIDTH / 2 + 30 + kHEADER_FACE + 22, 0, 0);
            l.Effect = LabelEffect.Shadow; l.EffectColor = Palette.Night.WithAlpha(0.8f); l.EffectDistance = new Vector2(0, -2);
        });
        UIWidgets.Child<Sprite>(header, "Line", s =>
        {
            UIWidgets.Art(s, "popup_line", Palette.Amber);
            s.Width = kSHEET_WIDTH - 40; s.Height = 4; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, -kHEADER_HEIGHT / 2 + 2, 0);
        });

        // The thread, clipped to the sheet under the header.
        var thread = UIWidgets.Group(root, "Thread");
        // The thread has a panel of its own so that the clip cuts messages only and not the
        // header. Its depth puts it over the sheet, and the veil's panel goes one higher to cover
        // the messages.
        var clip = thread.AddComponent<Panel>();
        clip.Depth = kPANEL_DEPTH + 1;
        // The window is 382 + 510 = 892 high and centred at -64. It uses the same two constants as
        // Layout, so both agree on where the thread ends.
        clip.SetClip(kTHREAD_WIDTH, kTHREAD_TOP - kTHREAD_BOTTOM, 0, (kTHREAD_TOP + kTHREAD_BOTTOM) / 2);
        clip.Softness = new Vector2(0, 24);
        layer.m_RootOfThread = thread;

        var dim = UIWidgets.Group(root, "Dim");
        dim.AddComponent<Panel>().Depth = kPANEL_DEPTH + 2;
        UIWidgets.Child<Sprite>(dim, "Veil", s =>
        {
            UIWidgets.Art(s, "chat_sheet", Palette.Night.WithAlpha(0.75f));
            s.Color = s.Color with { A = 0.75f };
            // The veil covers the sheet from the thread's top to the bottom edge, 904 high, and
            // leaves the header readable during a choice.
            s.Width = kSHEET_WIDTH; s.Height = kTHREAD_TOP - kSHEET_BOTTOM; s.Depth = 0;
            s.Transform.LocalPosition = new Vector3(0, (kTHREAD_TOP + kSHEET_BOTTOM) / 2, 0);
        });
        // Starts hidden; UIChatting.Update switches it with the choice state.
        dim.SetActive(false);
        layer.m_RootOfDim = dim;
        return root;
    });

    private static Label Initial(SceneObject parent, int size) => UIWidgets.Child<Label>(parent, "Initial", l =>
    {
        l.Font = FontLibrary.Load(null, "NanumMyeongjo:bold") ?? FontLibrary.Default;
        l.FontSize = size; l.Depth = 5; l.Color = Palette.Amber;
    });

    /// <summary>Builds one message under the thread; the speaker's face and name head a run of their messages.</summary>
    private ChatEntry BuildEntry(kBUBBLE kind, int nameCode, int faceChip, string text, int previousSpeaker)
    {
        // Needs m_RootOfThread to be set. The text is laid out and measured first and the bubble
        // is then sized around it. The root is not positioned here: the entry has no place until
        // it is added to m_Entries and Layout runs.
        var root = UIWidgets.Group(m_RootOfThread!, "Message");
        var label = UIWidgets.Child<Label>(root, "Script", l =>
        {
            l.FontSize = kind == kBUBBLE.Note ? 24 : kFONT_SIZE; l.SpacingY = 8; l.Depth = 3;
            l.Color = kind == kBUBBLE.Note ? Palette.Mist : Palette.Ink;
            l.Alignment = kind == kBUBBLE.Note ? TextAlignment.Center : TextAlignment.Left;
            l.Text = text;
        });
        var max = kind == kBUBBLE.Note ? kNOTE_MAX : kTEXT_MAX;
        // The text is first measured unwrapped, and only a line wider than the limit gets a fixed
        // width and wraps. A short line keeps its own width, and with it a narrow bubble.
        if (label.PrintedSize.X > max)
        {
            label.Overflow = LabelOverflow.ResizeHeight;
            label.Width = max;
        }
        // Read again because wrapping changes both width and height.
        var size = label.PrintedSize;
        var entry = new ChatEntry { Root = root, Kind = kind, NameCode = nameCode, Text = text, Height = 0, Script = label };
        switch (kind)
        {
            case kBUBBLE.Note:
            {
                // Notes have their own insets, 26 at the sides and 12 above and below, and no
                // minimum height: text of 300 by 24 gives a bubble of 352 by 48.
                var w = size.X + 2 * 26;
                var h = size.Y + 2 * 12;
                entry.Bubble = UIWidgets.Child<Sprite>(root, "Bubble", s =>
                {
                    UIWidgets.Art(s, "chat_note", Palette.Night.WithAlpha(0.8f));
                    s.Width = w; s.Height = h; s.Depth = 2; s.Pivot = new Vector2(0.5f, 1);
                });
                label.Pivot = new Vector2(0.5f, 1);
                label.Transform.LocalPosition = new Vector3(0, -12, 0);
                entry.Height = h;
                break;
            }
            case kBUBBLE.Outgoing:
            {
                var w = size.X + 2 * kPAD_X + kTAIL;
                var h = MathF.Max(kMIN_BUBBLE, size.Y + 2 * kPAD_Y);
                entry.Bubble = UIWidgets.Child<Sprite>(root, "Bubble", s =>
                {
                    UIWidgets.Art(s, "chat_out", Palette.Amber);
                    s.Width = w; s.Height = h; s.Depth = 2; s.Pivot = new Vector2(1, 1);
                    s.Transform.LocalPosition = new Vector3(kOUT_RIGHT, 0, 0);
                });
                label.Pivot = new Vector2(0, 1);
                // The bubble is pinned by its right edge but the text by its left, so the text
                // width is subtracted. Text 200 wide gives a bubble from 52 to 310 with the text
                // starting at 74, the usual 22 inside. Vertically it is centred: 30 high in a
                // bubble of 72 starts at -21.
                label.Transform.LocalPosition = new Vector3(kOUT_RIGHT - kTAIL - kPAD_X - size.X, -(h - size.Y) / 2, 0);
                entry.Height = h;
                break;
            }
            default:
            {
                // Only the first message of a run carries name and face. PreviousSpeaker gives -1
                // for an empty thread, so the opening line of a named speaker counts as a new run.
                var head = previousSpeaker != nameCode;
                var top = 0f;
                var name = NameOf(nameCode);
                if (head)
                {
                    entry.Name = NameLabel(root, name);
                    // Moves the bubble and face down to make room for the name; the value is
                    // negative because y 0 is the message's top edge.
                    top = -kNAME_HEIGHT;
                }
                var w = size.X + 2 * kPAD_X + kTAIL;
                var h = MathF.Max(kMIN_BUBBLE, size.Y + 2 * kPAD_Y);
                entry.Bubble = UIWidgets.Child<Sprite>(root, "Bubble", s =>
                {
                    UIWidgets.Art(s, "chat_in", Palette.Paper);
                    s.Width = w; s.Height = h; s.Depth = 2; s.Pivot = new Vector2(0, 1);
                    s.Transform.LocalPosition = new Vector3(kIN_LEFT, top, 0);
                });
                label.Pivot = new Vector2(0, 1);
                label.Transform.LocalPosition = new Vector3(kIN_LEFT + kTAIL + kPAD_X, top - (h - size.Y) / 2, 0);
                // The name's room counts towards the height: 32 + 72 = 104 for a one-line message
                // with a head, 72 without.
                entry.Height = -top + h;
                // The common atlas is applied before AddFace creates the face sprite, which gets
                // its art through ShowFace. That order is why this branch returns by itself and
                // does not reach the shared call at the end.
                UITitle.ApplyCommonAtlas(root);
                // A face chip on the line takes precedence over the speaker's default face, which
                // is looked up by name code.
                if (head) AddFace(root, faceChip != 0 ? faceChip : nameCode, name, top);
                return entry;
            }
        }
        UITitle.ApplyCommonAtlas(root);
        return entry;
    }

    private static void AddFace(SceneObject root, int code, string name, float top)
    {
        var frame = UIWidgets.Child<Sprite>(root, "Frame", s =>
        {
            UIWidgets.Art(s, "story_btn", Palette.Night);
            s.Width = kFACE; s.Height = kFACE; s.Depth = 2;
            s.Transform.LocalPosition = new Vector3(kFACE_X, top - kFACE / 2, 0);
        });
        UITitle.ApplyCommonAtlas(frame.SceneObject);
        var face = UIWidgets.Child<Sprite>(frame.SceneObject, "Face", s => { s.Width = kFACE - 8; s.Height = kFACE - 8; s.Depth = 3; });
        ShowFace(face, Initial(frame.SceneObject, 34), code, name, (int)kFACE - 8);
    }

    /// <summary>The "typing" mark: three dots in an incoming bubble, under the name when a new speaker starts.</summary>
    private ChatEntry BuildTyping(bool sameSpeaker)
    {
        var root = UIWidgets.Group(m_RootOfThread!, "Typing");
        var top = sameSpeaker ? 0f : -kNAME_HEIGHT;
        // Reads the waiting line, so this has to run before PlaceLine clears m_Pending; Deliver
        // keeps that order.
        var code = m_Pending?.NameCode ?? 0;
        var name = sameSpeaker ? "" : NameOf(code);
        if (!sameSpeaker) NameLabel(root, name);
        const float w = 112;
        UIWidgets.Child<Sprite>(root, "Bubble", s =>
        {
            UIWidgets.Art(s, "chat_in", Palette.Paper);
            s.Width = w; s.Height = kMIN_BUBBLE; s.Depth = 2; s.Pivot = new Vector2(0, 1);
            s.Transform.LocalPosition = new Vector3(kIN_LEFT, top, 0);
        });
        // The height equals that of a message whose bubble is at the minimum, so replacing the
        // mark with a one-line message does not shift the thread. The speaker's code lets Layout
        // choose the same gap too.
        var entry = new ChatEntry { Root = root, Kind = kBUBBLE.Incoming, NameCode = code, Text = "", Height = -top + kMIN_BUBBLE };
        for (var i = 0; i < 3; i++)
        {
            // Centres the dots in the part of the bubble beside the tail: the middle one is at
            // -228 + 14 + 49 = -165, the others 22 to either side.
            var x = kIN_LEFT + kTAIL + (w - kTAIL) / 2 + (i - 1) * 22;
            entry.Dots.Add(UIWidgets.Child<Sprite>(root, "Dot" + i, s =>
            {
                UIWidgets.Art(s, "chat_dot", Palette.Dusk, false);
                s.Width = 14; s.Height = 14; s.Depth = 3;
                s.Transform.LocalPosition = new Vector3(x, top - kMIN_BUBBLE / 2, 0);
            }));
        }
        UITitle.ApplyCommonAtlas(root);
        if (!sameSpeaker) AddFace(root, m_PendingFace != 0 ? m_PendingFace : code, name, top);
        return entry;
    }

    /// <summary>
    /// The player's name comes from the user data and is empty without it; with an empty name
    /// ShowFace hides the initial as well.
    /// </summary>
    private static string NameOf(int nameCode) =>
        nameCode == kNAME_CODE_PLAYER ? DataManager.Instance.UserData?.Name ?? "" : TextManager.Instance.GetBundleText(nameCode);

    private static Label NameLabel(SceneObject root, string name) => UIWidgets.Child<Label>(root, "Name", l =>
    {
        l.Font = FontLibrary.Default?.Bold ?? FontLibrary.Default;
        l.FontSize = 22; l.Color = Palette.Amber; l.Depth = 3; l.Pivot = new Vector2(0, 1);
        // Sits at the top edge of the message, in the strip kNAME_HEIGHT keeps free, and lines up
        // with the bubble's body and not its tail.
        l.Transform.LocalPosition = new Vector3(kIN_LEFT + kTAIL, 0, 0);
        l.Text = name;
    });

    /// <summary>The dots rise one after another.</summary>
    private void AnimateTyping(float t)
    {
        if (m_Typing == null) return;
        for (var i = 0; i < m_Typing.Dots.Count; i++)
        {
            var dot = m_Typing.Dots[i];
            // Each dot follows a sine of about 0.9 seconds, and the one after it lags by 0.9
            // radians, about 0.13 seconds. The negative half is cut to 0, so a dot rests between
            // hops. At t = 0.22 the first is at its full 6 units, the second near 3.7 and the
            // third still down.
            var phase = MathF.Max(0, MathF.Sin((t * 7f) - i * 0.9f));
            var p = dot.Transform.LocalPosition;
            // The rest height is worked out afresh from Height, not from the dot's current
            // position, so the hops do not add up. It matches BuildTyping: -68 with a name above,
            // -36 without.
            var baseY = (m_Typing.Height - kMIN_BUBBLE) * -1 - kMIN_BUBBLE / 2;
            dot.Transform.LocalPosition = new Vector3(p.X, baseY + phase * 6, 0);
        }
    }
}
