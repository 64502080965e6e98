using Korvath.Engine;

namespace OlvoStudio.Utilities;

/// <summary>Marks an object (a move point, a slot) as worth drawing in debug views; no behaviour of its own.</summary>
public sealed class DebuggableGizmos : Behaviour;
