namespace Quillmere.Game;

/// <summary>Base of the reward layer a row's reward is handed to.</summary>
public abstract class UIBaseReward : UIBaseVNLayer
{
    public abstract void UpdateUI(VNRewardData reward);
}
