using Korvath.Engine;
using Korvath.Engine.Rendering;

namespace _Game.Scripts.Scripts_Korvath.Tutorial;

/// <summary>The scene objects of one tutorial step.</summary>
public sealed class TutorialObjectsData
{
    public TutorialSteps tutorialSteps;
    public TutorialObjectsStepTypePair tutorialStepTypePair = new();
}

public sealed class TutorialObjectsStepTypePair
{
    /// <summary>Renderers that flash when the step starts.</summary>
    public List<Renderer> highlightAddingObjects = [];

    /// <summary>The step's target for the arrow and the camera.</summary>
    public Transform? cameraLookingObject;

    /// <summary>The step starts with a camera shot of its target.</summary>
    public bool hasCameraShowCase;
}

/// <summary>The scene objects of one showcase currency (the field keeps its scene-data name).</summary>
public sealed class CurrencyTutorialObjectsData
{
    public CurrencyTypes tutorialSteps;
    public CurrencyTutorialObjectPair tutorialStepTypePair = new();
}

public sealed class CurrencyTutorialObjectPair
{
    public List<Renderer> highlightAddingObjects = [];
    public Transform? cameraLookingObject;
    public CurrencyDropZone? currencyDropZone;
}

/// <summary>The boss tutorial's objects of one stage.</summary>
public sealed class TutorialStageElements
{
    public int stage;
    public Transform? dropZoneLookPoint;
    public CurrencyDropZone? dropZone;
    public List<Renderer> flashObjects = [];
}
