using Quillmere.Engine;

namespace Quillmere.Game.Tests.Story;

/// <summary>What the story layers were handed, in order, shared by the recording layers of one test.</summary>
public static class StoryTrace
{
    public static readonly List<string> Lines = new();

    /// <summary>Layers named here keep running after their update until finished (or <see cref="End"/>ed).</summary>
    public static readonly HashSet<string> Holding = new();

    /// <summary>Layers named here refuse to be finished (an AUTO line, a video).</summary>
    public static readonly HashSet<string> Refusing = new();

    public static void Clear()
    {
        Lines.Clear();
        Holding.Clear();
        Refusing.Clear();
    }

    /// <summary>
    /// The line is logged before the callback can run, because the callback may start the next
    /// layer, which logs its own line. Empty data does not hold, so a row without content for a
    /// layer passes straight through.
    /// </summary>
    internal static void Update(UIBaseVNLayer layer, string name, string line, Action? callback, bool empty)
    {
        Lines.Add(line);
        layer.UpdateEndCallback(callback);
        if (!empty && Holding.Contains(name))
        {
            // Both steps are needed: a hidden layer does not count as running even with its flag
            // up.
            layer.EnableDirection = true;
            layer.Show();
            return;
        }
        layer.ExecuteEndCallback();
    }

    internal static void Finish(UIBaseVNLayer layer, string name, bool running)
    {
        if (!running || Refusing.Contains(name)) return;
        Lines.Add("finish " + name);
        // The flag goes down before the callback runs, so the callback finds the layer idle and a
        // repeated finish returns early.
        layer.EnableDirection = false;
        layer.ExecuteEndCallback();
    }
}

public sealed class RecBackground : UIBaseBackground
{
    public override void UpdateUI(VNBackgroundData data, Action? callback) =>
        StoryTrace.Update(this, "bg", $"bg {data.IMAGE_NAME} {data.DURATION}", callback, string.IsNullOrEmpty(data.IMAGE_NAME));

    public override void FinishDirection() => StoryTrace.Finish(this, "bg", m_IsEnableDirection);
}

public sealed class RecScreenEffect : UIBaseScreenEffect
{
    /// <summary>
    /// There is no end callback here, so this layer cannot use the shared helper. It holds only for
    /// a real effect, not for None.
    /// </summary>
    public override void UpdateUI(VNScreenData data)
    {
        StoryTrace.Lines.Add($"screen {data.EFFECT} {data.DURATION}");
        if (data.EFFECT != VNScreenData.kEFFECT.None && StoryTrace.Holding.Contains("screen"))
        {
            EnableDirection = true;
            Show();
        }
    }

    /// <summary>
    /// Looks at the running flag alone, so naming this layer in Refusing has no effect.
    /// </summary>
    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        StoryTrace.Lines.Add("finish screen");
        EnableDirection = false;
    }
}

public sealed class RecCharacter : UIBaseCharacter
{
    public override void UpdateUI(List<VNCharacterData> list, int nameCode, Action? callback) =>
        StoryTrace.Update(this, "char", $"char {string.Join(",", list.Select(c => c.CODE))} name {nameCode}", callback, list.Count == 0);

    public override void FinishDirection() => StoryTrace.Finish(this, "char", m_IsEnableDirection);
}

public sealed class RecIllust : UIBaseIllust
{
    public override void UpdateUI(List<VNIllustData> list, Action? callback) =>
        StoryTrace.Update(this, "illust", $"illust {string.Join(",", list.Select(i => $"{i.IMAGE_NAME}:{i.DURATION}"))}", callback, list.Count == 0);

    public override void FinishDirection() => StoryTrace.Finish(this, "illust", m_IsEnableDirection);
}

public sealed class RecScript : UIBaseScript
{
    public override string GetText() => m_Data?.ENGLISH ?? "";
    public override Label? GetLabelWithType() => null;

    public override void UpdateUI(VNScriptData data, bool isSkip, Action? callback)
    {
        // Stored first, because the callback may run inside Update and GetText reads this field.
        m_Data = data;
        StoryTrace.Update(this, "script", $"script {data.ENGLISH}{(isSkip ? " (skip)" : "")}", callback, string.IsNullOrEmpty(data.ENGLISH));
    }

    public override void FinishDirection() => StoryTrace.Finish(this, "script", m_IsEnableDirection);
}

public sealed class RecSelect : UIBaseSelect
{
    /// <summary>
    /// Keeps the choices offered last, so a test can pick one of them as a player would.
    /// </summary>
    public List<VNSelectData> m_Choices = new();

    public override void UpdateUI(List<VNSelectData> choices, float timeLimit)
    {
        m_Choices = choices;
        StoryTrace.Lines.Add($"select {string.Join(",", choices.Select(c => c.SELECT_INDEX))} {timeLimit}");
    }

    /// <summary>
    /// Nothing to finish: a choice ends through the manager's MoveToSelect, and this layer does not
    /// raise its running flag.
    /// </summary>
    public override void FinishDirection() { }
}

public sealed class RecReward : UIBaseReward
{
    public override void UpdateUI(VNRewardData reward) => StoryTrace.Lines.Add($"reward {reward.ITEM_CODE}x{reward.QTY}");

    public override void FinishDirection() { }
}
