using System.Collections;
using System.Text;

namespace Quillmere.Game;

/// <summary>A request whose answer is handed over as UTF-8 text.</summary>
public class TextPacket : BasedPacket
{
    public delegate void OnResultHandler(string error, string result);

    protected OnResultHandler? m_Result;
    protected PacketForm? m_Form;
    protected string m_Body = "";

    public TextPacket(OnResultHandler? result) => m_Result = result;

    public void AddParameter(string key, string value) => (m_Form ??= new PacketForm()).AddField(key, value);

    public void AddHeader(string key, string value) => (m_Form ??= new PacketForm()).Headers[key] = value;

    public void AddBody(string json) => m_Body = json;

    public override IEnumerator Execute(Action callback)
    {
        var www = PacketRequest.CreateWWW(m_Path, m_Form, m_Body);
        while (!www.IsDone) yield return null;
        InvokeProgress(www.Progress);
        if (www.Error.Length == 0) m_Result?.Invoke("", Encoding.UTF8.GetString(www.Bytes ?? []));
        else m_Result?.Invoke(www.Error, "");
        callback();
    }

    public override void OnDropped() => m_Result?.Invoke("request dropped: the queue was emptied", "");

    public override void DisposePacket()
    {
        base.DisposePacket();
        m_Result = null;
        m_Form = null;
    }
}
