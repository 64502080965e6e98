/*
 * Checks the extensions that add, replace and clear constraint flags on a Rigidbody by comparing
 * the whole flag set after the call. A table drives the theory: each row holds an operation name,
 * the starting flags, the flags passed and the result, and the switch turns the name into a call.
 * The separate fact passes flags as loose arguments instead of an array.
 */
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.Utilities.Extensions;
using C = Korvath.Engine.Physics.RigidbodyConstraints;

namespace Korvath.Tests.framework.Utilities;

public sealed class RigidbodyExtensionsTests
{
    /// <summary>
    /// Empty arrays change nothing for "freeze" and "unfreeze", but leave "only" at None.
    /// FreezeRotation already covers FreezeRotationY, so adding that flag gives no change.
    /// </summary>
    public static TheoryData<string, C, C[], C> Cases => new()
    {
        { "freeze", C.FreezePositionY, [C.FreezeRotationX, C.FreezeRotationZ], C.FreezePositionY | C.FreezeRotationX | C.FreezeRotationZ },
        { "freeze", C.FreezeRotation, [C.FreezeRotationY], C.FreezeRotation },
        { "freeze", C.FreezePositionX, [], C.FreezePositionX },
        { "only", C.FreezeAll, [C.FreezePositionY], C.FreezePositionY },
        { "only", C.FreezePositionX, [C.FreezeRotationX, C.FreezeRotationY], C.FreezeRotationX | C.FreezeRotationY },
        { "only", C.FreezeAll, [], C.None },
        { "unfreeze", C.FreezeAll, [C.FreezePositionX, C.FreezeRotation], C.FreezePositionY | C.FreezePositionZ },
        { "unfreeze", C.FreezePositionY, [C.FreezeRotationY], C.FreezePositionY },
        { "unfreeze", C.FreezeAll, [], C.FreezeAll },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Constraint_flags_are_added_replaced_or_cleared(string operation, C start, C[] flags, C expected)
    {
        using var host = EngineHost.Create();
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.constraints = start;
        switch (operation)
        {
            case "freeze":
                body.FreezeConstraints(flags);
                break;
            case "only":
                body.FreezeConstraintsOnly(flags);
                break;
            // Takes "unfreeze" and any other name, so a new operation needs its own case above.
            default:
                body.UnfreezeConstraints(flags);
                break;
        }
        Assert.Equal(expected, body.constraints);
    }

    [Fact]
    public void Flags_can_be_listed_in_the_call()
    {
        using var host = EngineHost.Create();
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.FreezeConstraints(C.FreezeRotationX, C.FreezeRotationZ);
        // RotationX | RotationZ minus RotationX must leave RotationZ untouched.
        body.UnfreezeConstraints(C.FreezeRotationX);
        Assert.Equal(C.FreezeRotationZ, body.constraints);
    }
}
