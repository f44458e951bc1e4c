/*
 * Holds one sample event both as an object and as the compact JSON expected from it; change both
 * together.
 */
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

internal static class Events
{
    public const string UpdateJson = """{"type":"af_update","data":[{"type1":"af_content_id","type2":"int","value":"1"}]}""";

    public static TrackEventData1 Update() => new()
    {
        type = "af_update",
        data = [new TrackEventData2 { type1 = "af_content_id", type2 = "int", value = "1" }],
    };
}
