namespace OlvoStudio.Managers;

/// <summary>Where a purchase event came from; the lower-cased value name is the analytics word.</summary>
public enum IAPEventFromTypes
{
    Shop = 0,
    Weapon_Shop = 1,
    PopUp = 2,
    Button = 3,
    inventory = 4,
    Profile = 5,
}
