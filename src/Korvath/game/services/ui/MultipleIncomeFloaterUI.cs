using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>A stack of loot lines under one holder: the lines rise and fade with it and go back to their pool with it.</summary>
public class MultipleIncomeFloaterUI : FloaterUI
{
    public VerticalLayoutGroup? layoutGroup;

    public override void OnSpawn()
    {
    }

    public override void OnDespawn()
    {
        if (body is not null && body)
        {
            for (int i = body.childCount - 1; i >= 0; i--)
            {
                if (body.GetChild(i).GetComponent<FloaterUI>() is { } line)
                    line.ReturnToPool();
            }
        }
        base.OnDespawn();
    }
}
