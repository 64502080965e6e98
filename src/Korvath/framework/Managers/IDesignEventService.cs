namespace OlvoStudio.Managers;

/// <summary>The design-event service (GameAnalytics) as the analytics gateway uses it.</summary>
public interface IDesignEventService
{
    void Initialize();

    void NewDesignEvent(string eventId);

    void NewBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);

    /// <summary>Starts reporting the ad-mediation service's impressions.</summary>
    void SubscribeAdImpressions();
}
