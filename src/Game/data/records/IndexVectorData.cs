/*
 * Pairs an index with a position array that starts as three zeros.
 */
namespace Quillmere.Game;

public class IndexVectorData
{
    public int INDEX;
    public float[] POS = new float[3];
}
