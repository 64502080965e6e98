/*
 * Checks that the base's HUD parts vanish and stop taking touches while the range is open, and
 * return after leaving. Piece finds each part by name, and Alpha works out how visible it really
 * is, so a fade on a parent counts as well. The waits are built on UIPart.FadeDuration and follow
 * it if it changes.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.progression.shootingrange;

/// <summary>The base's HUD while the shooting range is open: faded away, and back when the player leaves.</summary>
public sealed class RangeHudTests
{
    private static readonly string[] BasePieces = ["LevelBar", "CurrencyBars", "InviteButtonHolder", "CompassButton", "ProfileButton"];

    private static float Alpha(GameObject piece)
    {
        // Group alphas multiply up to the root: 0.5 on the part and 0.5 on a parent give 0.25.
        // Objects without a CanvasGroup leave the value as it is.
        float alpha = 1f;
        for (Transform? t = piece.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } group)
                alpha *= group.alpha;
        }
        return alpha;
    }

    private static GameObject Piece(string name)
    {
        foreach (RectTransform rect in EngineObject.FindObjectsByType<RectTransform>(true))
        {
            // The search includes inactive objects, and the UIPart condition skips others that
            // merely share the name.
            if (rect.gameObject.name == name && rect.gameObject.GetComponent<UIPart>() is not null)
                return rect.gameObject;
        }
        throw new InvalidOperationException("no HUD part " + name);
    }

    [Fact]
    public void The_range_fades_every_base_HUD_part_and_leaving_brings_them_back()
    {
        using var run = new RangeRun();
        GameObject[] pieces = [.. BasePieces.Select(Piece)];
        Assert.All(pieces, p => Assert.Equal(1f, Alpha(p)));

        run.Enter();
        run.Seconds(UIPart.FadeDuration + 0.2f);
        Assert.All(pieces, p => Assert.True(Alpha(p) < 0.01f, p.name + " still shows in the range"));
        // Unlike the alpha, this is read from the part's own CanvasGroup, so each part needs one.
        Assert.All(pieces, p => Assert.False(p.GetComponent<CanvasGroup>()!.blocksRaycasts, p.name + " still takes touches"));

        run.Range.OnInGameExitButtonTapped();
        run.Seconds(UIPart.FadeDuration + 0.5f);
        Assert.All(pieces, p => Assert.Equal(1f, Alpha(p)));
    }
}
