using Korvath.Engine;
using Korvath.Engine.Animation;

namespace _Game.Scripts.Scripts_Korvath.Extensions;

/// <summary>Moves an animator to a new controller while keeping the values of its parameters.</summary>
public static class AnimatorUtility
{
    /// <summary>
    /// Records every parameter's value by name (floats, integers, and booleans and triggers as booleans),
    /// assigns <paramref name="newController"/> and writes each value back to a same-named parameter of type
    /// float, integer or boolean, in that order; triggers are not carried over.
    /// </summary>
    public static void TransferController(Animator? animator, AnimatorController? newController)
    {
        if (animator is null || !animator || newController is null)
        {
            Log.Warning("Animator or new Animator Controller is null.");
            return;
        }
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        var integers = new Dictionary<string, int>(StringComparer.Ordinal);
        var booleans = new Dictionary<string, bool>(StringComparer.Ordinal);
        AnimatorControllerParameter[] old = animator.parameters;
        for (int i = 0; i < old.Length; i++)
        {
            AnimatorControllerParameter p = old[i];
            switch (p.type)
            {
                case AnimatorControllerParameterType.Float:
                    floats[p.name] = animator.GetFloat(p.nameHash);
                    break;
                case AnimatorControllerParameterType.Int:
                    integers[p.name] = animator.GetInteger(p.nameHash);
                    break;
                default:
                    booleans[p.name] = animator.GetBool(p.nameHash);
                    break;
            }
        }

        animator.SetController(newController, keepParameters: false);

        foreach (KeyValuePair<string, float> entry in floats)
        {
            if (HasParameterOfType(animator, entry.Key, AnimatorControllerParameterType.Float))
                animator.SetFloat(entry.Key, entry.Value);
        }
        foreach (KeyValuePair<string, int> entry in integers)
        {
            if (HasParameterOfType(animator, entry.Key, AnimatorControllerParameterType.Int))
                animator.SetInteger(entry.Key, entry.Value);
        }
        foreach (KeyValuePair<string, bool> entry in booleans)
        {
            if (HasParameterOfType(animator, entry.Key, AnimatorControllerParameterType.Bool))
                animator.SetBool(entry.Key, entry.Value);
        }
    }

    /// <summary>Whether the animator's controller has a parameter of that name and type.</summary>
    public static bool HasParameterOfType(Animator animator, string name, AnimatorControllerParameterType type)
    {
        for (int i = 0; i < animator.parameterCount; i++)
        {
            AnimatorControllerParameter p = animator.GetParameter(i);
            if (p.type == type && p.name == name)
                return true;
        }
        return false;
    }
}
