namespace BrevantSDK.Core.DataModels;

/// <summary>The source of a start-up progress report.</summary>
public enum Tag
{
    BrevantSDK = 0,
    BrevantAdjust = 1,
    BrevantApplovinMax = 2,
    BrevantFacebook = 3,
    BrevantFirebase = 4,
    BrevantIAP = 5,
    BrevantNakama = 6,
    BrevantSubscription = 7,
}
