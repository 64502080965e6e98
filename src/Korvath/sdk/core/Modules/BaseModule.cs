using BrevantSDK.Core.Utilities;

namespace BrevantSDK.Core.Modules;

/// <summary>
/// Base of the SDK's modules (offline play, app rating): a singleton living as a child of the core's object,
/// which already survives scene loads, so the module itself is not marked.
/// </summary>
public abstract class BaseModule<T> : MonoSingleton<T>
    where T : BaseModule<T>, new()
{
    protected override void Awake()
    {
        BrevantCore? core = BrevantCore.Instance;
        if (core is not null)
            transform.SetParent(core.transform);
        dontDestroy = false;
        base.Awake();
    }
}
