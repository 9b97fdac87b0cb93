/*
 * Hands a finished request's bytes, or its error with null bytes, to one handler; disposal lets go
 * of that handler, so later results reach nobody.
 */
namespace Quillmere.Game;

/// <summary>A request whose answer is handed over as bytes.</summary>
public class BytesPacket : FormPacket
{
    public delegate void OnResultHandler(string error, byte[]? buf);

    protected OnResultHandler? m_Result;

    public BytesPacket(OnResultHandler? result) => m_Result = result;

    protected override void OnResult(string error, byte[]? bytes) => m_Result?.Invoke(error, error.Length == 0 ? bytes : null);

    public override void DisposePacket()
    {
        base.DisposePacket();
        m_Result = null;
    }
}
