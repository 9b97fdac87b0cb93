/*
 * Hands a packet's reply bytes to one callback as UTF-8 text, with the empty text for an error or
 * a missing body; disposal drops the callback, so later results reach nobody.
 */
using System.Text;

namespace Quillmere.Game;

/// <summary>A request whose answer is handed over as UTF-8 text.</summary>
public class TextPacket : FormPacket
{
    public delegate void OnResultHandler(string error, string result);

    protected OnResultHandler? m_Result;

    public TextPacket(OnResultHandler? result) => m_Result = result;

    protected override void OnResult(string error, byte[]? bytes) =>
        m_Result?.Invoke(error, error.Length == 0 ? Encoding.UTF8.GetString(bytes ?? []) : "");

    public override void DisposePacket()
    {
        base.DisposePacket();
        m_Result = null;
    }
}
