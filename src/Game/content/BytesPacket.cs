using System.Collections;

namespace Quillmere.Game;

/// <summary>A request whose answer is handed over as bytes.</summary>
public class BytesPacket : BasedPacket
{
    public delegate void OnResultHandler(string error, byte[]? buf);

    protected OnResultHandler? m_Result;
    protected PacketForm? m_Form;
    protected string m_Body = "";

    public BytesPacket(OnResultHandler? result) => m_Result = result;

    public void AddParameter(string key, string value) => (m_Form ??= new PacketForm()).AddField(key, value);

    public void AddHeader(string key, string value) => (m_Form ??= new PacketForm()).Headers[key] = value;

    public void AddBody(string json) => m_Body = json;

    public override IEnumerator Execute(Action callback)
    {
        var www = PacketRequest.CreateWWW(m_Path, m_Form, m_Body);
        while (!www.IsDone) yield return null;
        InvokeProgress(www.Progress);
        if (www.Error.Length == 0) m_Result?.Invoke("", www.Bytes);
        else m_Result?.Invoke(www.Error, null);
        callback();
    }

    public override void OnDropped() => m_Result?.Invoke("request dropped: the queue was emptied", null);

    public override void DisposePacket()
    {
        base.DisposePacket();
        m_Result = null;
        m_Form = null;
    }
}
