namespace Quillmere.GameServer.Functions;

/// <summary>Refuses a request: the reply carries <c>ERROR</c> with this code and the transaction is rolled back.</summary>
public sealed class FunctionException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
