using System.Collections;

namespace Quillmere.Game;

/// <summary>A request with optional form fields, headers and a JSON body; subclasses hand the answer over.</summary>
public abstract class FormPacket : BasedPacket
{
    protected PacketForm? m_Form;
    protected string m_Body = "";

    public void AddParameter(string key, string value) => (m_Form ??= new PacketForm()).AddField(key, value);

    public void AddHeader(string key, string value) => (m_Form ??= new PacketForm()).Headers[key] = value;

    public void AddBody(string json) => m_Body = json;

    /// <summary>Called once with the finished request: an empty error and the bytes, or the error.</summary>
    protected abstract void OnResult(string error, byte[]? bytes);

    public override IEnumerator Execute(Action callback)
    {
        var www = PacketRequest.CreateWWW(m_Path, m_Form, m_Body);
        while (!www.IsDone) yield return null;
        InvokeProgress(www.Progress);
        if (www.Error.Length == 0) OnResult("", www.Bytes);
        else OnResult(www.Error, null);
        callback();
    }

    public override void OnDropped() => OnResult("request dropped: the queue was emptied", null);

    public override void DisposePacket()
    {
        base.DisposePacket();
        m_Form = null;
    }
}
