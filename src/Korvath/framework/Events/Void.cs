namespace OlvoStudio.Events;

/// <summary>The empty payload of parameterless event channels.</summary>
public readonly struct Void;
