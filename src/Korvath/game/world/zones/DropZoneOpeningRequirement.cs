using Newtonsoft.Json;

namespace _Game.Scripts.Scripts_Korvath.DropZones;

/// <summary>One price line of a drop zone: the currency and the amount to pay.</summary>
public struct DropZoneOpeningRequirement
{
    [JsonProperty("currency_type")]
    public CurrencyTypes currencyTypes;

    [JsonProperty("requested_count")]
    public int requestedCount;

    public DropZoneOpeningRequirement(CurrencyTypes currencyTypes, int requestedCount)
    {
        this.currencyTypes = currencyTypes;
        this.requestedCount = requestedCount;
    }
}

/// <summary>The saved progress of one price line.</summary>
public struct DropZoneProgression
{
    public bool isRequirementCompleted;
    public float currentCount;

    public DropZoneProgression(bool isRequirementCompleted, float currentCount)
    {
        this.isRequirementCompleted = isRequirementCompleted;
        this.currentCount = currentCount;
    }
}

/// <summary>One price line of a zone with its progress.</summary>
public sealed class DropZoneOpeningRequirementController
{
    /// <summary>A line this close to its amount counts as paid (float pieces never sum exactly).</summary>
    public const float CompletionTolerance = 0.035f;

    public DropZoneProgression dropZoneProgression;
    public DropZoneOpeningRequirement dropZoneOpeningRequirement;

    public DropZoneOpeningRequirementController(DropZoneOpeningRequirement requirement, DropZoneProgression progression)
    {
        dropZoneOpeningRequirement = requirement;
        dropZoneProgression = progression;
        // A line asking for nothing is paid from the start; otherwise it could never be completed, since
        // no piece is ever thrown for it.
        if (requirement.requestedCount <= 0)
        {
            dropZoneProgression.isRequirementCompleted = true;
            dropZoneProgression.currentCount = 0f;
        }
    }

    public bool IsCompleted => dropZoneProgression.isRequirementCompleted;

    /// <summary>Credits <paramref name="add"/>; a line within the tolerance of its amount snaps to it and completes.</summary>
    public void TryUpdateRequirement(float add)
    {
        if (dropZoneProgression.isRequirementCompleted)
            return;
        dropZoneProgression.currentCount += add;
        if (dropZoneProgression.currentCount >= dropZoneOpeningRequirement.requestedCount - CompletionTolerance)
        {
            dropZoneProgression.currentCount = dropZoneOpeningRequirement.requestedCount;
            dropZoneProgression.isRequirementCompleted = true;
        }
    }
}
