/*
 * Builds the tweens that put an item in its slot and that pop a building's objects in and out.
 * ApplyProduceMethod hands its tween back to the caller, while ShowObjects and HideObjects start
 * theirs themselves and report the end through a callback. Nothing is kept between calls: end
 * scale and height are read from each transform when the tween is built, so they must be read
 * before the starting pose is written. ShowObjects picks one recipe per object by OpenerMethod,
 * and the longest of these lives in UpRotate.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Tweening;

namespace OlvoStudio.ArcadeIdleSystem.Animations;

/// <summary>How an item arrives in its slot.</summary>
public enum ProduceMethod
{
    /// <summary>
    /// The item is set on its spot at once and grows there from nothing.
    /// </summary>
    InPlace = 0,
    JumpOut = 1,
    LocalMove = 2,
    /// <summary>
    /// Treated exactly like LocalMove by ApplyProduceMethod.
    /// </summary>
    Custom = 3,
}

/// <summary>How a building's objects appear.</summary>
public enum OpenerMethod
{
    ScaleUp = 0,
    ScaleUpDown = 1,
    ScaleUpAtY = 2,
    TransformUpRotate = 3,
    /// <summary>
    /// No tween: ShowObjects only switches the object on.
    /// </summary>
    Custom = 4,
}

/// <summary>The tween recipes that move items into slots and make a building's objects appear and disappear.</summary>
public static class ItemAnimation
{
    /// <summary>
    /// Moves <paramref name="item"/> (already a child of its slot) to <paramref name="localPosition"/>; returns the
    /// running tween, or an inactive one for an unknown method (the item then stays where it is).
    /// </summary>
    public static Tween ApplyProduceMethod(Transform item, Vector3 localPosition, float duration, ProduceMethod produceMethod, bool autoRotate)
    {
        // Ends tweens still running on the item, for example an earlier move, so that two tweens
        // do not write the same transform.
        Tween.KillTarget(item);
        switch (produceMethod)
        {
            case ProduceMethod.LocalMove:
            case ProduceMethod.Custom:
                return Finish(Tween.Sequence().Append(item.TweenLocalMove(localPosition, duration).SetEase(Ease.Linear)), item, duration, autoRotate);
            case ProduceMethod.JumpOut:
                return Finish(Tween.Sequence().Append(item.TweenLocalJump(localPosition, 1f, 1, duration).SetEase(Ease.Linear)), item, duration, autoRotate);
            case ProduceMethod.InPlace:
                // Position and rotation are final before the growth starts, so autoRotate plays no
                // part in this case.
                item.localPosition = localPosition;
                item.localRotation = Quaternion.Identity;
                // Read before the scale is zeroed, because this value is the tween's target.
                Vector3 scale = item.localScale;
                item.localScale = Vector3.Zero;
                return item.TweenScale(scale, duration);
            default:
                return default;
        }
    }

    /// <summary>
    /// Adds the optional turn to zero local rotation. It is joined, not appended, and lasts as long
    /// as the move, so the item lands and straightens at the same moment; without autoRotate it
    /// keeps the rotation it has.
    /// </summary>
    private static Tween Finish(Sequence sequence, Transform item, float duration, bool autoRotate)
    {
        if (autoRotate)
            sequence.Join(item.TweenLocalRotate(Vector3.Zero, duration).SetEase(Ease.Linear));
        return sequence;
    }

    /// <summary>Shows <paramref name="objects"/>; animated, only the hidden ones take part and the last one's end calls <paramref name="onComplete"/>.</summary>
    public static void ShowObjects(bool animated, bool canRandomizeDuration, float showItemDuration, Action? onComplete, OpenerMethod openerMethod,
        ParticleSystem? dirtyPoofParticle, IReadOnlyList<GameObject>? transformJumpObjects, IReadOnlyList<GameObject> objects)
    {
        if (!animated)
        {
            for (int i = 0; i < objects.Count; i++)
                objects[i].SetActive(true);
            return;
        }
        // Objects already on are left out, so a repeated call does not replay their entrance.
        // Building.UpdateObjects depends on this, as it runs again after a level is bought.
        var hidden = new List<GameObject>(objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].activeSelf)
                hidden.Add(objects[i]);
        }
        // With nothing to animate there is no sequence to carry the callback, so it is called
        // directly.
        if (hidden.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        for (int i = 0; i < hidden.Count; i++)
        {
            GameObject go = hidden[i];
            Transform t = go.transform;
            go.SetActive(true);
            // Scale and height as set on the object are the end pose; the cases below overwrite
            // them with a starting pose.
            Vector3 endScale = t.localScale;
            float endY = t.localPosition.Y;
            // Each object draws its own delay, so a group pops in scattered and not all at once.
            // Only ScaleUp and ScaleUpDown use it.
            float delay = canRandomizeDuration ? Rng.Range(0.1f, 0.5f) : 0f;
            // The callback belongs to the last object in list order, which keeps it to a single
            // call.
            Action? done = i == hidden.Count - 1 ? onComplete : null;
            Sequence sequence;
            switch (openerMethod)
            {
                case OpenerMethod.ScaleUp:
                    t.localScale = Vector3.Zero;
                    sequence = Tween.Sequence().Append(t.TweenScale(endScale, showItemDuration).SetEase(Ease.OutQuint).SetDelay(delay));
                    break;
                // Rises from local height -1 to its own height while growing. The rise takes a
                // fixed 0.3 seconds whatever showItemDuration is, and both tweens get the same
                // delay so that they start together.
                case OpenerMethod.ScaleUpDown:
                    t.localScale = Vector3.Zero;
                    t.localPosition = t.localPosition with { Y = -1f };
                    sequence = Tween.Sequence()
                        .Append(t.TweenScale(endScale, showItemDuration).SetEase(Ease.OutBack).SetDelay(delay))
                        .Join(t.TweenLocalMoveY(endY, 0.3f).SetEase(Ease.OutBack).SetDelay(delay));
                    break;
                // Starts as a flat plate and grows to full size: an end scale of (2, 2, 2) starts
                // at (1.6, 0.1, 1.6).
                case OpenerMethod.ScaleUpAtY:
                    t.localScale = new Vector3(0.8f * endScale.X, 0.05f * endScale.Y, 0.8f * endScale.Z);
                    sequence = Tween.Sequence().Append(t.TweenScale(endScale, showItemDuration).SetEase(Ease.OutQuint));
                    break;
                case OpenerMethod.TransformUpRotate:
                    sequence = UpRotate(t, showItemDuration, dirtyPoofParticle, transformJumpObjects);
                    break;
                // Custom and unknown methods build no sequence, so the callback is called here and
                // the loop moves on before the append below.
                default:
                    if (done is not null)
                        done();
                    continue;
            }
            if (done is not null)
                sequence.AppendCallback(done);
        }
    }

    /// <summary>
    /// Lifts the object one world unit while it spins, then lowers it while it turns back to zero
    /// rotation. Each half takes twice the given duration, so 0.25 gives 0.5 seconds up and 0.5
    /// down. The closing callback plays the particles and switches the jump objects on; ShowObjects
    /// appends its own callback after that one.
    /// </summary>
    private static Sequence UpRotate(Transform t, float duration, ParticleSystem? poof, IReadOnlyList<GameObject>? jumpObjects)
    {
        float d = 2f * duration;
        // Taken before the lift, so that the way down ends at the height where the object began.
        float startY = t.position.Y;
        return Tween.Sequence()
            .Append(t.TweenMoveY(startY + 1f, d).SetEase(Ease.OutCirc).OnStart(() => t.TweenRotate(new Vector3(0f, 0f, 350f), d).SetEase(Ease.OutCirc)))
            .Append(t.TweenRotate(Vector3.Zero, d).SetEase(Ease.InCirc))
            .Join(t.TweenMoveY(startY, d).SetEase(Ease.InCirc))
            .AppendCallback(() =>
            {
                poof?.Play();
                if (jumpObjects is null)
                    return;
                for (int i = 0; i < jumpObjects.Count; i++)
                    jumpObjects[i].SetActive(true);
            });
    }

    /// <summary>Hides <paramref name="objects"/>; calls <paramref name="onComplete"/> once, after the last one.</summary>
    public static void HideObjects(bool animated, bool canRandomizeDuration, float hideItemDuration, Action? onComplete, IReadOnlyList<GameObject> objects)
    {
        if (!animated)
        {
            for (int i = 0; i < objects.Count; i++)
                objects[i].SetActive(false);
            onComplete?.Invoke();
            return;
        }
        // An empty list has no last object to carry the callback.
        if (objects.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            Transform t = go.transform;
            // Declared inside the loop, like go, so that each completion handler captures its own
            // object and flag.
            bool last = i == objects.Count - 1;
            t.TweenScale(Vector3.Zero, hideItemDuration).SetEase(Ease.Linear);
            float delay = canRandomizeDuration ? Rng.Range(0.1f, 0.35f) : 0f;
            // This move, not the shrinking, decides when the object is switched off: 0.3 seconds
            // after its delay, whatever hideItemDuration is.
            t.TweenLocalMoveY(-1f, 0.3f).SetEase(Ease.OutBack).SetDelay(delay).OnComplete(() =>
            {
                go.SetActive(false);
                if (last)
                    onComplete?.Invoke();
            });
        }
    }
}
