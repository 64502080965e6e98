namespace BrevantSDK.Samples.Scripts.Nakama.Avatar;

/// <summary>One avatar of the backend's list: its position, its address and whether it is the chosen one.</summary>
public class AvatarViewModel
{
    public int Index;
    public string Url = string.Empty;
    public bool IsSelected;
}
