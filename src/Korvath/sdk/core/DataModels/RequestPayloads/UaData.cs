namespace BrevantSDK.Core.DataModels.RequestPayloads;

/// <summary>The attribution record the attribution adapter fills and the user payload carries.</summary>
public class UaData
{
    public string adId = "";
    public string network = "";
    public string adGroup = "";
    public string campaign = "";
    public string creative = "";
    public string clickLabel = "";
    public string trackerName = "";
    public string trackerToken = "";
    public string costType = "";
    public string costCurrency = "";

    /// <summary>Not part of the wire form (optional numbers are never written).</summary>
    public double? costAmount;

    public string fbInstallReferrer = "";
}
