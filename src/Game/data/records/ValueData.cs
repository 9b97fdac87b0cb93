/*
 * Pairs an index with one integer value.
 */
namespace Quillmere.Game;

public class ValueData
{
    public int INDEX;
    public int VALUE;
}
