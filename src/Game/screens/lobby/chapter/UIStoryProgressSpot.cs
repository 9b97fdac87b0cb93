/*
 * Shows one reward step in one of three states: not yet due, due or taken. UpdateUI stores step
 * and chapter first, since both the drawing and the placing read them. Disposing returns the spot
 * to its pool, so every fill has to reset what the previous step left.
 */
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One reward step under the progress bar: its reward, the episodes it needs, dimmed once taken and glowing when due.</summary>
public partial class UIStoryProgressSpot : WObject
{
    public const float kALPHA_ENABLE = 1f;
    public const float kALPHA_DISABLE = 0.2f;

    public Sprite? m_SpriteOfIcon;
    public Label? m_LabelOfQty;
    public Label? m_LabelOfSpot;
    public SceneObject? m_RootOfRewardEffect;
    public SceneObject? m_RootOfDisableEffect;
    /// <summary>The template's icon of a step not yet due.</summary>
    public string m_DefaultIcon = "";

    public ProgressRewardData? m_Data;
    public int m_Chapter;

    public override void DisposeObject()
    {
        m_Data = null;
        PoolManager.Instance.Push<UIStoryProgressSpot>(this);
    }

    public void UpdateUI(ProgressRewardData data, int chapter, float stepWidth)
    {
        m_Data = data;
        m_Chapter = chapter;
        UpdateSpotObject();
        SetPosition(stepWidth);
    }

    /// <summary>
    /// Needs m_Data to be set, so call it after UpdateUI has stored the step. The x is measured
    /// from the parent's origin, one stepWidth per episode.
    /// </summary>
    public void SetPosition(float stepWidth) => CacheTransform.LocalPosition = new Vector3(m_Data!.STAGE_COUNT * stepWidth, 0, 0);

    /// <summary>
    /// Both states are read back from the scene objects, not from the data, so they are as fresh as
    /// the last UpdateSpotObject; a missing root reads as false.
    /// </summary>
    public bool IsTaken => m_RootOfDisableEffect?.ActiveSelf == true;
    public bool IsDue => m_RootOfRewardEffect?.ActiveSelf == true;

    public void UpdateSpotObject()
    {
        var data = m_Data!;
        // Clears both marks first, as a reused spot may still glow or carry its tick.
        m_RootOfRewardEffect?.SetActive(false);
        m_RootOfDisableEffect?.SetActive(false);
        if (m_SpriteOfIcon != null)
        {
            m_SpriteOfIcon.Alpha = kALPHA_ENABLE;
            SpriteManager.Instance.UpdateChapter(m_SpriteOfIcon, m_DefaultIcon, false);
        }
        if (m_LabelOfQty != null) m_LabelOfQty.Alpha = kALPHA_ENABLE;
        if (m_LabelOfSpot != null) m_LabelOfSpot.Text = data.STAGE_COUNT.ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfQty != null) m_LabelOfQty.Text = data.QTY.ToString(CultureInfo.InvariantCulture);
        var taken = DataManager.Instance.IsObtainChapterReward(m_Chapter, data);
        m_RootOfDisableEffect?.SetActive(taken);
        var alpha = taken ? kALPHA_DISABLE : kALPHA_ENABLE;
        if (m_SpriteOfIcon != null) m_SpriteOfIcon.Alpha = alpha;
        if (m_LabelOfQty != null) m_LabelOfQty.Alpha = alpha;
        // Taken is tested first, so a spot never glows and shows the tick at once. Only a due step
        // shows its reward's own picture.
        if (!taken && DataManager.Instance.IsRewardableProgressData(m_Chapter, data))
        {
            if (m_SpriteOfIcon != null) SpriteManager.Instance.UpdateItem(m_SpriteOfIcon, data.REWARD, false);
            m_RootOfRewardEffect?.SetActive(true);
        }
    }
}
