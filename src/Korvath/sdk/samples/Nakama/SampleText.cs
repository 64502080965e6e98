using Korvath.Engine.UI;

namespace BrevantSDK.Samples.Scripts.Nakama;

/// <summary>Small helpers of the sample cells.</summary>
internal static class SampleText
{
    public static void Set(Text? text, string? value)
    {
        if (text != null)
            text.text = value ?? string.Empty;
    }
}
