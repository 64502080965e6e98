/*
 * Relays ad service notifications to subscribers through static events, grouped by ad format.
 * Internal code calls a Raise method, which passes its arguments unchanged to the matching event
 * and runs the handlers synchronously on the calling thread. The subscriber lists are the only
 * state and are shared process-wide, so a handler stays attached, and its target stays reachable,
 * until it is removed or Reset clears the list. Nothing is queued or replayed, so code must
 * subscribe before the raise it wants to see.
 */
namespace Korvath.Services.AppLovin;

/// <summary>
/// The ad service's events. Unless <see cref="MaxSdk.SetInvokeEventsOnMainThread"/> asked for the main
/// thread, they arrive on a worker thread, as the mobile service delivers them from its own thread.
/// </summary>
public static class MaxSdkCallbacks
{
    /// <summary>
    /// Carries the configuration object, whose IsSuccessfullyInitialized tells the outcome, so a
    /// handler must check it rather than take the event itself as success.
    /// </summary>
    public static event Action<MaxSdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>
    /// The null-conditional call reads the delegate once, so a concurrent unsubscribe cannot cause
    /// a null call, though a handler removed at that moment may still run. An exception from one
    /// handler reaches the caller and skips the handlers after it.
    /// </summary>
    internal static void RaiseSdkInitialized(MaxSdkConfiguration configuration) => OnSdkInitializedEvent?.Invoke(configuration);

    internal static void Reset()
    {
        // Assigning null drops the whole subscriber list at once, which C# permits only inside the
        // type that declares the event.
        OnSdkInitializedEvent = null;
        // The outer class cannot assign a nested class's events, so each group clears its own. A
        // new group needs its call here, or its handlers survive a reset.
        Interstitial.Reset();
        Rewarded.Reset();
        Banner.Reset();
        MRec.Reset();
    }

    /// <summary>Events of interstitial ad units.</summary>
    public static class Interstitial
    {
        public static event Action<string, MaxAdInfo>? OnAdLoadedEvent;

        /// <summary>
        /// No MaxAdInfo is passed here, so handlers have only the unit string and the error to work
        /// with.
        /// </summary>
        public static event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;

        public static event Action<string, MaxAdInfo>? OnAdDisplayedEvent;

        /// <summary>
        /// Unlike a load failure, this passes both the error and the ad's info.
        /// </summary>
        public static event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent;

        public static event Action<string, MaxAdInfo>? OnAdClickedEvent;

        public static event Action<string, MaxAdInfo>? OnAdHiddenEvent;

        public static event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

        /// <summary>
        /// One event serves every unit of the format. With units "a" and "b", a handler receives
        /// both and must compare the first argument.
        /// </summary>
        internal static void RaiseLoaded(string unit, MaxAdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);

        internal static void RaiseLoadFailed(string unit, MaxErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);

        internal static void RaiseDisplayed(string unit, MaxAdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);

        internal static void RaiseDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);

        internal static void RaiseClicked(string unit, MaxAdInfo info) => OnAdClickedEvent?.Invoke(unit, info);

        internal static void RaiseHidden(string unit, MaxAdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);

        internal static void RaiseRevenuePaid(string unit, MaxAdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);

        /// <summary>
        /// Each event declared in this class needs a line here; one left out would keep calling old
        /// subscribers after a reset.
        /// </summary>
        internal static void Reset()
        {
            OnAdLoadedEvent = null;
            OnAdLoadFailedEvent = null;
            OnAdDisplayedEvent = null;
            OnAdDisplayFailedEvent = null;
            OnAdClickedEvent = null;
            OnAdHiddenEvent = null;
            OnAdRevenuePaidEvent = null;
        }
    }

    /// <summary>Events of rewarded ad units.</summary>
    public static class Rewarded
    {
        public static event Action<string, MaxAdInfo>? OnAdLoadedEvent;

        public static event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;

        public static event Action<string, MaxAdInfo>? OnAdDisplayedEvent;

        public static event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent;

        public static event Action<string, MaxAdInfo>? OnAdClickedEvent;

        public static event Action<string, MaxAdInfo>? OnAdHiddenEvent;

        /// <summary>
        /// The reward arrives only through this event; OnAdHiddenEvent carries no MaxReward, so a
        /// handler of that one alone cannot tell whether a reward was earned.
        /// </summary>
        public static event Action<string, MaxReward, MaxAdInfo>? OnAdReceivedRewardEvent;

        public static event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

        internal static void RaiseLoaded(string unit, MaxAdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);

        internal static void RaiseLoadFailed(string unit, MaxErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);

        internal static void RaiseDisplayed(string unit, MaxAdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);

        internal static void RaiseDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);

        internal static void RaiseClicked(string unit, MaxAdInfo info) => OnAdClickedEvent?.Invoke(unit, info);

        internal static void RaiseHidden(string unit, MaxAdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);

        /// <summary>
        /// Independent of RaiseHidden: nothing here orders or pairs the two, so the sequence
        /// handlers see is the caller's.
        /// </summary>
        internal static void RaiseReceivedReward(string unit, MaxReward reward, MaxAdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);

        internal static void RaiseRevenuePaid(string unit, MaxAdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);

        internal static void Reset()
        {
            OnAdLoadedEvent = null;
            OnAdLoadFailedEvent = null;
            OnAdDisplayedEvent = null;
            OnAdDisplayFailedEvent = null;
            OnAdClickedEvent = null;
            OnAdHiddenEvent = null;
            OnAdReceivedRewardEvent = null;
            OnAdRevenuePaidEvent = null;
        }
    }

    /// <summary>Events of banner ad units.</summary>
    public static class Banner
    {
        /// <summary>
        /// This group has no displayed, display-failed or hidden events, unlike the interstitial
        /// and rewarded groups.
        /// </summary>
        public static event Action<string, MaxAdInfo>? OnAdLoadedEvent;

        public static event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;

        public static event Action<string, MaxAdInfo>? OnAdClickedEvent;

        public static event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

        internal static void RaiseLoaded(string unit, MaxAdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);

        internal static void RaiseLoadFailed(string unit, MaxErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);

        internal static void RaiseClicked(string unit, MaxAdInfo info) => OnAdClickedEvent?.Invoke(unit, info);

        internal static void RaiseRevenuePaid(string unit, MaxAdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);

        internal static void Reset()
        {
            OnAdLoadedEvent = null;
            OnAdLoadFailedEvent = null;
            OnAdClickedEvent = null;
            OnAdRevenuePaidEvent = null;
        }
    }

    /// <summary>Events of MREC ad units.</summary>
    public static class MRec
    {
        /// <summary>
        /// Same event shapes as Banner but separate subscriber lists, so a handler added there is
        /// not called for these units.
        /// </summary>
        public static event Action<string, MaxAdInfo>? OnAdLoadedEvent;

        public static event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;

        public static event Action<string, MaxAdInfo>? OnAdClickedEvent;

        public static event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

        internal static void RaiseLoaded(string unit, MaxAdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);

        internal static void RaiseLoadFailed(string unit, MaxErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);

        internal static void RaiseClicked(string unit, MaxAdInfo info) => OnAdClickedEvent?.Invoke(unit, info);

        internal static void RaiseRevenuePaid(string unit, MaxAdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);

        /// <summary>
        /// Clears only this group's four lists; the other formats keep their subscribers unless the
        /// outer Reset is used.
        /// </summary>
        internal static void Reset()
        {
            OnAdLoadedEvent = null;
            OnAdLoadFailedEvent = null;
            OnAdClickedEvent = null;
            OnAdRevenuePaidEvent = null;
        }
    }
}
