namespace BrevantSDK.Core.DataModels.RequestPayloads;

/// <summary>The payload of a transaction event: an event plus the currency source, amount and what remains.</summary>
public class TransactionPayload : EventPayload
{
    public string source = "";
    public long amount;
    public long remainAmount;

    public TransactionPayload()
    {
    }

    public TransactionPayload(string eventName, int level, string levelName, long levelTime, Params? parameters, string source, long amount, long remainAmount)
        : base(eventName, level, levelName, levelTime, parameters)
    {
        this.source = source ?? "";
        this.amount = amount;
        this.remainAmount = remainAmount;
    }
}
