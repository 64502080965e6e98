using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>What throws paid currency from the player into a drop zone.</summary>
public interface IBackpack
{
    /// <summary>While set, the player does not start paying.</summary>
    bool ThrowLock { get; set; }

    /// <summary>Flies one piece of <paramref name="currency"/> to <paramref name="target"/> and calls <paramref name="onComplete"/> when it lands.</summary>
    void ThrowItem(CurrencyTypes currency, Transform target, Action? onComplete);

    bool CanThrowItem(CurrencyTypes currency);

    void ChangeThrowControl(bool state);
}

/// <summary>A drop zone as the player sees it.</summary>
public interface ICurrencyDropZone
{
    bool DropLock { get; set; }

    bool IsLocked { get; }

    void SetDropAbility(bool state);

    void StartThrowingProgress(IBackpack backpack);

    void StopThrowingProgress();

    Transform GetRotatePoint();

    bool CanCoverAnyCurrency();
}
