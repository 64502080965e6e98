/*
 * Turns each ThrowItem call into a short-lived object with three tweens of equal length: jump,
 * growth and spin. The end of the spin counts as the landing, reporting to the caller and removing
 * the object. Start fetches the throwing settings, and ThrowItem falls back to built-in values
 * when there are none.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Tweening;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>
/// The player's backpack: paid pieces leave it on a small jump to the drop zone. A piece is a copy of the
/// currency's world item under the wallet, without its pickup behaviour; the landing callback always runs
/// before the piece is removed.
/// </summary>
public class PlayerBackpack : Behaviour, IBackpack, ICharacterSetter
{
    public Transform? throwinPoint;
    public Player? Player;

    private ThrowingSettings? _throwingSettings;

    public bool ThrowLock { get; set; }

    public virtual void SetCharacterRef(Character character) => Player = character as Player;

    public void GetSettings() =>
        _throwingSettings = GameManager.Instance is { } game && game ? game.allSettings.throwingSettings : null;

    public virtual bool CanThrowItem(CurrencyTypes currency) => true;

    /// <summary>
    /// True blocks paying: the state goes straight into ThrowLock.
    /// </summary>
    public virtual void ChangeThrowControl(bool state) => ThrowLock = state;

    public virtual void ThrowItem(CurrencyTypes currency, Transform target, Action? onComplete)
    {
        // The fallback is stored in the field, so later throws reuse it until GetSettings assigns
        // again.
        ThrowingSettings settings = _throwingSettings ??= new ThrowingSettings { itemMoveDurationMinMax = new Vector2(0.3f, 0.45f) };
        Vector2 range = settings.itemMoveDurationMinMax;
        // A range of 0.3 to 0.45 gives a random time between the two. With the ends swapped, 0.5
        // to 0.3, Max raises the upper end to 0.5 and the time is 0.5; an upper end of 0 or less
        // gives 0.35.
        float duration = range.Y > 0f ? Rng.Range(range.X, Math.Max(range.X, range.Y)) : 0.35f;
        Vector3 from = throwinPoint ? throwinPoint!.position : transform.position + new Vector3(0f, 1.2f, 0f);
        GameObject piece = Piece(currency, from);
        // The target's position is read once, at the throw; a target that moves afterwards is not
        // followed.
        piece.transform.TweenJump(target.position, settings.jumpPower, 1, duration).SetEase(settings.JumpEase);
        piece.transform.localScale = new Vector3(0.1f);
        piece.transform.TweenScale(0.8f, duration);
        piece.transform.TweenLocalRotate(new Vector3(Rng.Range(0, 360), Rng.Range(0, 360), Rng.Range(0, 360)), duration)
            .OnComplete(() =>
            {
                onComplete?.Invoke();
                Destroy(piece);
            });
    }

    protected override void Start() => GetSettings();

    // A bare look-alike of the world item: the mesh without pickup, collider or pool.
    private static GameObject Piece(CurrencyTypes currency, Vector3 at)
    {
        CurrencyManager? wallet = CurrencyManager.Instance;
        var piece = new GameObject(currency + "Thrown");
        // Without a wallet or prefab the object stays empty but still flies, so the landing
        // callback does not depend on the visuals.
        if (wallet && wallet!.GetItem(currency) is { worldPrefab: { } prefab } && prefab)
        {
            if (prefab.TryGetComponent(out Korvath.Engine.Rendering.MeshFilter? sourceFilter) && sourceFilter!.sharedMesh is { } mesh)
            {
                piece.AddComponent<Korvath.Engine.Rendering.MeshFilter>().sharedMesh = mesh;
                var renderer = piece.AddComponent<Korvath.Engine.Rendering.MeshRenderer>();
                if (prefab.TryGetComponent(out Korvath.Engine.Rendering.MeshRenderer? sourceRenderer))
                {
                    renderer.sharedMaterial = sourceRenderer!.sharedMaterial;
                    var block = new Korvath.Engine.Rendering.MaterialPropertyBlock();
                    // The property block carries overrides set on the source renderer itself,
                    // which copying the shared material alone would lose.
                    sourceRenderer.GetPropertyBlock(block);
                    renderer.SetPropertyBlock(block);
                }
            }
            piece.transform.SetParent(wallet.transform, true);
        }
        // Set after the parenting and in world space, so the wallet's own position does not shift
        // the start.
        piece.transform.position = at;
        return piece;
    }
}
