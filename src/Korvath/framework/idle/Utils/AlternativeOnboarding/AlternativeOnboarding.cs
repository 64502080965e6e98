using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.Managers;

namespace OlvoStudio.ArcadeIdleSystem.Utils.AlternativeOnboarding;

/// <summary>One prepared onboarding set-up: where the player character starts in it.</summary>
public sealed class AlternativeOnboarding : Behaviour
{
    public Transform? characterPivot;
}

/// <summary>
/// A light onboarding: at start the next unfinished set-up is shown and the player character is put at its
/// pivot; finishing one advances the saved counter so the next start shows the next set-up.
/// </summary>
public sealed class OnBoardingControl : Behaviour
{
    private Transform? _playerCharacter;
    public GameObject[] allOnboardings = [];
    private int _doneCount;
    private GameObject? _current;

    public GameObject? Current => _current;

    protected override void Start()
    {
        Initialize();
        if (PersistManager.Instance is { IsTutorialDone: true })
            return;
        CreateOnboarding();
        SpawnCharacterInsideOnboarding();
    }

    public void Initialize()
    {
        _doneCount = PersistManager.Instance?.OnboardingDoneNumber ?? 0;
        _playerCharacter = GameObject.FindWithTag(Character.PlayerTag)?.transform;
    }

    public void CreateOnboarding()
    {
        if (_doneCount < 0 || _doneCount >= allOnboardings.Length)
            return;
        _current = allOnboardings[_doneCount];
        _current?.SetActive(true);
    }

    public void SpawnCharacterInsideOnboarding()
    {
        if (_current == null || _playerCharacter == null)
            return;
        if (_current.GetComponent<AlternativeOnboarding>()?.characterPivot is { } pivot)
            _playerCharacter.position = pivot.position;
    }

    public void OnboardingDone()
    {
        PersistManager? persist = PersistManager.Instance;
        if (persist != null)
        {
            persist.IsTutorialDone = true;
            _doneCount++;
            persist.OnboardingDoneNumber = _doneCount;
        }
        _current?.SetActive(false);
    }

    public void OnboardingStart()
    {
        if (PersistManager.Instance is { } persist)
            persist.IsTutorialDone = false;
        CreateOnboarding();
    }
}

/// <summary>Merges the source meshes, in world space, into the target's mesh; the sources stay.</summary>
public sealed class MeshCombiner : Behaviour
{
    public List<MeshFilter> sourceMeshFilters = [];
    public MeshFilter? targetMeshFilter;

    public void CombineMeshes()
    {
        if (targetMeshFilter == null)
            return;
        var combine = new List<CombineInstance>(sourceMeshFilters.Count);
        for (int i = 0; i < sourceMeshFilters.Count; i++)
        {
            MeshFilter source = sourceMeshFilters[i];
            if (source == null)
                continue;
            combine.Add(new CombineInstance { mesh = source.sharedMesh, transform = source.transform.localToWorldMatrix });
        }
        var mesh = new Mesh();
        mesh.CombineMeshes(combine.ToArray());
        targetMeshFilter.sharedMesh = mesh;
    }
}
