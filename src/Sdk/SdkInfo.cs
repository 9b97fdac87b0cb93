/*
 * Holds the SDK's name as a compile-time constant for other code.
 */
namespace Quillmere.Sdk;

public static class SdkInfo
{
    public const string Name = "Quillmere.Sdk";
}
