namespace OlvoStudio.ArcadeIdleSystem.Items;

/// <summary>A currency of the idle kit; <see cref="IdleItem.id"/> keys its stored total. Compared by identity at run time.</summary>
public class Currency : IdleItem;
