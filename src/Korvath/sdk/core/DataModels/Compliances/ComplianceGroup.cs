namespace BrevantSDK.Core.DataModels.Compliances;

/// <summary>The two compliance notices of the open reply.</summary>
public class ComplianceGroup
{
    public BaseComplianceData? tos;
    public BaseComplianceData? blocked;
}
