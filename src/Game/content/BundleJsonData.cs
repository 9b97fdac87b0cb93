namespace Quillmere.Game;

/// <summary>The parsed bundle list file ("BundleData.json").</summary>
public class BundleJsonData
{
    public string MANIFEST_NAME = "";
    public string HASH = "";
    public Dictionary<string, double> BUNDLE_SIZE = new(StringComparer.Ordinal);
    public double TOTAL_SIZE;
}
