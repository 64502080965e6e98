using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.UI;

/// <summary>
/// A dim panel that lifts a copy of one screen object above it: the source object follows the copy while the
/// panel is open and returns to its place when the mirroring ends.
/// </summary>
public class UIObjectSpotLighter : UIPanel
{
    public GameObject? copyObject;

    /// <summary>Where the copy is placed (the panel's content).</summary>
    public Transform? content;

    private HardTransformMirrorer? _mirrorer;

    // The panel starts as the scene sets it: no closing at start-up.
    protected override void Start()
    {
    }

    public void SetSpotLight(bool state, GameObject? source)
    {
        if (state == isOpened)
            return;
        if (!state)
        {
            Close();
            return;
        }
        if (source is null || !source)
            return;
        Transform parent = content ? content! : transform;
        copyObject = Instantiate(source);
        copyObject.transform.SetParent(parent, true);
        copyObject.transform.SetPositionAndRotation(source.transform.position, source.transform.rotation);
        _mirrorer = source.AddComponent<HardTransformMirrorer>();
        _mirrorer.Mirror(copyObject.transform);
        Open();
    }

    public override void Close()
    {
        if (_mirrorer)
            Destroy(_mirrorer!);
        _mirrorer = null;
        base.Close();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        if (copyObject)
            Destroy(copyObject!);
        copyObject = null;
    }
}
