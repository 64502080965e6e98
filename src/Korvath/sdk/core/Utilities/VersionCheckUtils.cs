using System.Globalization;
using Korvath.Engine;

namespace BrevantSDK.Core.Utilities;

/// <summary>Outcome of comparing two version texts.</summary>
public enum VersionComparisonResult
{
    Lesser = -1,
    Equal = 0,
    Greater = 1,
}

/// <summary>Dotted version comparison for the update check, and the engine version text payloads carry.</summary>
public static class VersionCheckUtils
{
    /// <summary>The engine's product name and version, e.g. "Korvath Engine 1.0.0".</summary>
    public static string EngineVersion => Application.engineName + " " + Application.engineVersion;

    /// <summary>Piece by piece, missing pieces counting as 0; an empty or missing text compares Equal.</summary>
    public static VersionComparisonResult CompareVersions(string? aVersion, string? bVersion)
    {
        if (string.IsNullOrEmpty(aVersion) || string.IsNullOrEmpty(bVersion))
            return VersionComparisonResult.Equal;
        int[] a = ParseVersionStringToSemantics(aVersion);
        int[] b = ParseVersionStringToSemantics(bVersion);
        int count = Math.Max(a.Length, b.Length);
        for (int i = 0; i < count; i++)
        {
            int x = GetVersionPiece(a, i);
            int y = GetVersionPiece(b, i);
            if (x < y)
                return VersionComparisonResult.Lesser;
            if (x > y)
                return VersionComparisonResult.Greater;
        }
        return VersionComparisonResult.Equal;
    }

    public static int GetVersionPiece(int[] semantics, int pieceIndex)
    {
        ArgumentNullException.ThrowIfNull(semantics);
        return pieceIndex >= 0 && pieceIndex < semantics.Length ? semantics[pieceIndex] : 0;
    }

    /// <summary>The pieces between the dots as integers; a piece that does not parse counts as 0 ("2-beta" → 0).</summary>
    public static int[] ParseVersionStringToSemantics(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        string[] pieces = version.Split('.');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            result[i] = int.TryParse(pieces[i], NumberStyles.Any, CultureInfo.InvariantCulture, out int n) ? n : 0;
        return result;
    }

    public static void PrepareVersions()
    {
    }
}
