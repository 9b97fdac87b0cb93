namespace Quillmere.Bench;

/// <summary>One named benchmark; found by reflection so each lives in its own file.</summary>
public interface IBenchmark
{
    string Name { get; }
    /// <summary>Runs the measurement and prints its figures (one line per figure).</summary>
    void Run(string[] args);
}
