using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The import treatment per asset folder, kept for the content build's side; in the game it answers nothing.</summary>
public class OptimizationSetting
{
    public const string kRESOURCE_NAME = "OptimizationSetting";

    private static OptimizationSetting? m_Instance;

    public static OptimizationSetting Instance
    {
        get => m_Instance ??= JsonRecord.FromJson<OptimizationSetting>(Resources.LoadText(kRESOURCE_NAME)) ?? new OptimizationSetting();
        set => m_Instance = value;
    }

    public List<OptimizationData> m_ListOfOptimizationData = new();

    public List<OptimizationData> GetDatas() => m_ListOfOptimizationData;

    public bool IsOptimizationAsset(OptimizationData.kTYPE type, string assetPath) => false;

    public OptimizationData.kTYPE GetOptimizationType(string assetPath) => OptimizationData.kTYPE.None;
}
