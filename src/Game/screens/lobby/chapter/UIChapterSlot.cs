/*
 * Fills a pooled map cell from a StoryMapData row and keeps its look in step with story progress.
 * UpdateUI stores the row in m_Data, picks m_CurrentFormat from it, and then draws background,
 * star, number and marks, which all depend on that shared state. Most drawing methods dereference
 * m_Data without a check, so a row with a main episode must be bound before they are called on
 * their own. The touch handler reads the same row, and DisposeObject clears it before the cell
 * goes back to the pool.
 */
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// One spot of the chapter map: a pooled cell for one map row, drawn by the kind of its main episode with its
/// number, shadow colour, star label and marks. A touch starts the next episode, opens the special picker,
/// the ending choice or the jump offer, or answers with a lock toast.
/// </summary>
public partial class UIChapterSlot : WObject
{
    public const string kMAIN_CHAPTER_SPRITE_PREFIX = "chapter_episode_";
    public const string kSTAR_CLEAR_TEXT = "[FFF32C]CLEAR";
    public const int kSTRING_LOCK_SLOT = 5025;
    public const int kSTRING_LOCK_HIDDEN = 5027;
    public const int kSTRING_LOCK_CHARACTER = 5016;
    /// <summary>
    /// Subtracted from the chapter to get a colour index: chapter 5 gives 1, chapter 6 gives 2.
    /// </summary>
    public const int kOFFSET_COLOR_INDEX = 4;
    /// <summary>
    /// Plate widths with and without a "-k" suffix; the longer one spans the four glyphs that
    /// PlaceDigits spreads out.
    /// </summary>
    public const int kLONG_SHADOW_LENGTH = 115;
    public const int kDEFAULT_SHADOW_LENGTH = 66;

    public List<Color> m_ColorOfShadow = new();
    /// <summary>
    /// Indexed by GetChapterSlotFormat; only the current entry's root is active once a cell is
    /// filled.
    /// </summary>
    public List<ChapterSlotFormat> m_ListOfFormat = new();
    /// <summary>
    /// Tens, units, dash, suffix, in that order; m_ListOfImageFontShadow runs parallel to it, index
    /// for index.
    /// </summary>
    public List<Sprite> m_ListOfImageFont = new();
    public List<Sprite> m_ListOfImageFontShadow = new();
    public Sprite? m_SpriteOfBG;
    public SceneObject? m_RootOfImageNumber;
    public WidgetCollider? m_Collider;
    public SceneObject? m_RootOfStar;
    public Label? m_LabelOfStar;

    public StoryMapData? m_Data;
    public ChapterSlotFormat? m_CurrentFormat;
    /// <summary>False while the spot's start request is on its way.</summary>
    public bool IsTouchable { get; private set; } = true;

    /// <summary>
    /// 0 stands for a cell that holds no row.
    /// </summary>
    public int Index => m_Data?.INDEX ?? 0;

    public override void DisposeObject()
    {
        // The row, format and touch flag are reset before the push, so the next user of the cell
        // doesn't inherit a spot that is still waiting for its start request.
        m_Data = null;
        m_CurrentFormat = null;
        IsTouchable = true;
        PoolManager.Instance.Push<UIChapterSlot>(this);
    }

    /// <summary>Fills the cell from its map row; false (nothing shown) for a spot whose main episode is missing.</summary>
    public bool UpdateUI(StoryMapData data)
    {
        // This check comes before anything is stored, so a rejected row leaves the cell's earlier
        // state as it was.
        var main = data.MainDirectionData;
        if (main == null)
        {
            WDebug.LogWarning($"map spot {data.INDEX}: {(data.DIRECTION_INDEX.Count == 0 ? "no episodes" : $"no episode {data.MainDirectionIndex}")}; left off the map");
            return false;
        }
        // m_Data must be set first: GetChapterSlotFormat reads it, and the Update methods below
        // need both it and m_CurrentFormat.
        m_Data = data;
        IsTouchable = true;
        // A reused cell may still show another format, so all the groups are switched off before
        // the chosen one is switched on.
        foreach (var f in m_ListOfFormat) f.m_RootOfSlot?.SetActive(false);
        m_CurrentFormat = m_ListOfFormat.Count > GetChapterSlotFormat() ? m_ListOfFormat[GetChapterSlotFormat()] : null;
        m_CurrentFormat?.m_RootOfSlot?.SetActive(true);
        UpdateBG();
        UpdateStar();
        UpdateImageFont();
        UpdateState();
        CacheTransform.LocalPosition = new Vector3(data.POS.X, data.POS.Y, 0);
        Show();
        return true;
    }

    /// <summary>The format index by the main episode's kind: 1 for one of more than two same-numbered main spots.</summary>
    public int GetChapterSlotFormat()
    {
        // The result is an index into m_ListOfFormat. A same-number count (max) of 2 still gives
        // the full-size format 0, while 3 gives the small format 1. With no row the type is null
        // and falls to the default, 2.
        switch (m_Data?.MainDirectionData?.TYPE)
        {
            case DirectionData.kTYPE.Prologue:
            case DirectionData.kTYPE.Main:
            case DirectionData.kTYPE.Hidden:
            case DirectionData.kTYPE.CharacterEnding:
                return UtilManagerExtension.TryGetEpisodeSuffixNumber(m_Data, out _, out var max) && max > 2 ? 1 : 0;
            case DirectionData.kTYPE.BadEnding:
            case DirectionData.kTYPE.NormalEnding:
                return 3;
            default:
                return 2;
        }
    }

    public string GetSlotSpriteName()
    {
        var main = m_Data!.MainDirectionData!;
        switch (main.TYPE)
        {
            case DirectionData.kTYPE.BadEnding:
            case DirectionData.kTYPE.NormalEnding: return "chapter_ending";
            case DirectionData.kTYPE.Special: return "chapter_date";
            case DirectionData.kTYPE.Event: return "chapter_event";
            case DirectionData.kTYPE.EndingSelect: return "chapter_happyending";
        }
        // The same max > 2 test as in GetChapterSlotFormat, so the short picture goes with the
        // small format; changing one test alone would pair a picture with the wrong layout.
        // Otherwise the chapter number is appended: chapter 3 gives "chapter_episode_3".
        if (UtilManagerExtension.TryGetEpisodeSuffixNumber(m_Data, out _, out var max) && max > 2) return kMAIN_CHAPTER_SPRITE_PREFIX + "short";
        return kMAIN_CHAPTER_SPRITE_PREFIX + ((int)m_Data.CHAPTER).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateBG()
    {
        if (m_SpriteOfBG == null) return;
        SpriteManager.Instance.UpdateChapter(m_SpriteOfBG, GetSlotSpriteName(), true);
        // Read after the sprite has been updated, so that the touch area follows the picture now
        // shown.
        if (m_Collider != null) m_Collider.Size = new Vector2(m_SpriteOfBG.Width, m_SpriteOfBG.Height);
    }

    // ---- number ----

    public void UpdateImageFont()
    {
        var main = m_Data!.MainDirectionData!;
        // Null for endings, whose format is built without a kind label.
        if (m_CurrentFormat?.m_SpriteOfImageFont is { } kind)
        {
            SpriteManager.Instance.UpdateAtlas(kind, SpriteManager.kCHAPTER_ATLAS_NAME);
            SpriteManager.Instance.UpdateImageFont(main, kind);
        }
        if (m_ListOfImageFont.Count >= 4 && m_ListOfImageFontShadow.Count >= 4)
        {
            // Digits and shadows get the chapter atlas before any sprite name is set on them.
            foreach (var s in m_ListOfImageFont.Concat(m_ListOfImageFontShadow)) SpriteManager.Instance.UpdateAtlas(s, SpriteManager.kCHAPTER_ATLAS_NAME);
            SpriteManager.Instance.UpdateImageFont(m_Data.NUMBER, m_ListOfImageFont, m_ListOfImageFontShadow);
        }
        SetImageFontShadowColor();
        // Place is this spot's position among the same-numbered ones. It is drawn as the glyph
        // after the dash, so place 2 of number 12 reads "12-2".
        var hasSuffix = UtilManagerExtension.TryGetEpisodeSuffixNumber(m_Data, out var place, out _);
        SetActiveSuffix(hasSuffix);
        if (hasSuffix && m_ListOfImageFont.Count >= 4)
        {
            var name = string.Format(CultureInfo.InvariantCulture, SpriteManager.kLOBBY_BUTTON_FONT, place);
            m_ListOfImageFont[3].SpriteName = name;
            m_ListOfImageFontShadow[3].SpriteName = name;
            m_ListOfImageFont[3].MakePixelPerfect();
            m_ListOfImageFontShadow[3].MakePixelPerfect();
        }
        // Hidden first, then shown only if the format gives the number a position; Vector2.Zero
        // means "no number", so a format can't place one exactly at the centre.
        m_RootOfImageNumber?.SetActive(false);
        if (m_CurrentFormat != null && m_CurrentFormat.m_ImageFontPosition != Vector2.Zero && m_RootOfImageNumber != null)
        {
            m_RootOfImageNumber.Transform.LocalPosition = new Vector3(m_CurrentFormat.m_ImageFontPosition, 0);
            m_RootOfImageNumber.SetActive(true);
        }
    }

    /// <summary>Endings take colour 6; other spots their chapter's colour (chapters 1 to 4 share colour 0).</summary>
    public void SetImageFontShadowColor()
    {
        var main = m_Data!.MainDirectionData!;
        var index = main.TYPE is DirectionData.kTYPE.BadEnding or DirectionData.kTYPE.NormalEnding
            ? 6
            : Math.Max(0, (int)m_Data.CHAPTER - kOFFSET_COLOR_INDEX);
        // With no colour at this index, the shadows and plate keep the colour they have.
        if (index >= m_ColorOfShadow.Count) return;
        var color = m_ColorOfShadow[index];
        foreach (var s in m_ListOfImageFontShadow) s.Color = color;
        if (m_CurrentFormat?.m_SpriteOfShadow is { } plate) plate.Color = color;
    }

    public void SetActiveSuffix(bool isSuffix)
    {
        if (m_CurrentFormat?.m_SpriteOfShadow is { } plate)
            plate.Size = new Vector2(isSuffix ? kLONG_SHADOW_LENGTH : kDEFAULT_SHADOW_LENGTH, 18);
        // Indexes 2 and 3 are the dash and the suffix digit; the tens and units aren't touched
        // here.
        for (var i = 2; i < 4; i++)
        {
            if (i < m_ListOfImageFont.Count) m_ListOfImageFont[i].SceneObject.SetActive(isSuffix);
            if (i < m_ListOfImageFontShadow.Count) m_ListOfImageFontShadow[i].SceneObject.SetActive(isSuffix);
        }
        PlaceDigits(isSuffix);
    }

    // ---- star ----

    /// <summary>The share of the spot's episodes cleared in any round, or CLEAR; the row itself is left as it is.</summary>
    public void UpdateStar()
    {
        var data = m_Data!;
        var main = data.MainDirectionData!;
        if (m_RootOfStar != null && m_CurrentFormat != null)
            m_RootOfStar.Transform.LocalPosition = new Vector3(m_CurrentFormat.m_StarPosition, 0);
        // The default rule: a star label only up to chapter 4, and not on the ending choice. The
        // block for endings below can override it.
        var show = (int)data.CHAPTER <= 4 && main.TYPE != DirectionData.kTYPE.EndingSelect;
        // Looked up once and kept as a list because the passes below walk it again; an episode
        // that isn't found stays in it as null, so each pass checks for that.
        var episodes = data.DIRECTION_INDEX.Select(d => StoryManager.Instance.GetDirectionData(d.INDEX)).ToList();
        // For an ending with more than four episodes, the conditions decide instead of the
        // chapter. Each episode adds its leading Character or Favor conditions that name a defined
        // character, and the count for that episode stops at the first other one. Five episodes
        // with one such condition each give 5, which hides the star; a total of 3 shows it.
        if (main.TYPE is DirectionData.kTYPE.BadEnding or DirectionData.kTYPE.NormalEnding && data.DIRECTION_INDEX.Count > 4)
        {
            var conditions = 0;
            foreach (var e in episodes)
            {
                if (e == null) continue;
                foreach (var c in e.IF)
                {
                    if (c.NEED_TYPE is not (IfData.kTYPE.Character or IfData.kTYPE.Favor) || !Enum.IsDefined(typeof(kCHARACTER), c.NEED_INDEX)) break;
                    conditions++;
                }
            }
            show = conditions < 4;
        }
        m_RootOfStar?.SetActive(show);
        int total;
        DirectionData? leftOut = null;
        // For a Special spot the total is the number of leading Character conditions, not of
        // episodes, and an episode without conditions is left out of the cleared count too. Four
        // episodes with one Character condition each plus one with none give a total of 4, so
        // clearing the first four shows CLEAR whatever the state of the fifth.
        if (main.TYPE == DirectionData.kTYPE.Special)
        {
            total = 0;
            foreach (var e in episodes)
            {
                if (e == null) continue;
                foreach (var c in e.IF)
                {
                    if (c.NEED_TYPE != IfData.kTYPE.Character) break;
                    total++;
                }
                if (e.IF.Count == 0) leftOut = e;
            }
        }
        else total = data.DIRECTION_INDEX.Count;
        var cleared = episodes.Count(e => e != null && !ReferenceEquals(e, leftOut) && DataManager.Instance.IsClearStoryAll(e.INDEX));
        if (m_LabelOfStar != null)
            m_LabelOfStar.Text = cleared == total ? kSTAR_CLEAR_TEXT : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cleared, total);
    }

    // ---- marks ----

    public void UpdateState()
    {
        // Every format's marks are cleared, not just the current one's, since a pooled cell may
        // have used another format before.
        foreach (var f in m_ListOfFormat)
        {
            f.m_RootOfLock?.SetActive(false);
            f.m_RootOfSelect?.SetActive(false);
        }
        if (m_CurrentFormat == null || m_Data == null) return;
        m_CurrentFormat.m_RootOfLock?.SetActive(!DataManager.Instance.IsUnlockSlot(m_Data.INDEX));
        var next = StoryManager.Instance.GetNextDirectionData();
        if (next == null) return;
        // While the ending choice is next, NormalEnding spots are marked too, matching
        // OnTouchSlot, which lets them start only then.
        var select = IsCurrent(next) ||
                     next.TYPE == DirectionData.kTYPE.EndingSelect && m_Data.MainDirectionData?.TYPE == DirectionData.kTYPE.NormalEnding;
        m_CurrentFormat.m_RootOfSelect?.SetActive(select);
    }

    /// <summary>
    /// Both properties read the marks set by the last UpdateState, not live progress, and are false
    /// without a format.
    /// </summary>
    public bool IsLocked => m_CurrentFormat?.m_RootOfLock?.ActiveSelf == true;
    public bool IsSelected => m_CurrentFormat?.m_RootOfSelect?.ActiveSelf == true;

    /// <summary>
    /// Matches any episode of the spot, not only the main one; a null next is never current, and
    /// m_Data is then not read.
    /// </summary>
    private bool IsCurrent(DirectionData? next) => next != null && m_Data!.DIRECTION_INDEX.Exists(d => d.INDEX == next.INDEX);
}
