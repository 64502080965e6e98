using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Play.HighScore;

/// <summary>The score steps at the end of a run: picks the block a score lands on and takes the camera there.</summary>
public class HighScorePlatform : Behaviour
{
    /// <summary>Priority the platform's camera takes when no follower camera is found.</summary>
    public const int FallbackPriority = 11;

    public GameObject? blockTemplate;
    public Transform? blockParent;
    public VirtualCamera? virtualCam;
    public int minScore = 1;
    public int maxScore = 10;
    public float speedFactor = 1f;
    public Vector3 blockOffset;
    public bool generate;
    public List<HighScoreBlock> blocks = [];
    public List<Color32> colors = [];

    protected override void Start() => generate = false;

    /// <summary>The platform's camera follows the target, one priority above the follower camera (11 without one).</summary>
    public void StartAction(Transform target, int score)
    {
        _ = score;
        if (virtualCam == null)
            return;
        virtualCam.Follow = target;
        virtualCam.LookAt = target;
        GameObject? follower = GameObject.FindWithTag(RunnerTags.FollowerCam);
        VirtualCamera? followerCam = follower != null ? follower.GetComponent<VirtualCamera>() : null;
        virtualCam.Priority = followerCam != null ? followerCam.Priority + 1 : FallbackPriority;
    }

    /// <summary>
    /// The block a score lands on (the score rounded to a multiple of the minimum, half to even, and clamped)
    /// and the speed to get there from <paramref name="from"/>.
    /// </summary>
    public (HighScoreBlock? Block, float Speed) CalculateDestinationExact(Vector3 from, float score)
    {
        int min = Math.Max(1, minScore);
        int s = (int)((double)score).RoundToNearest(min);
        s = Math.Clamp(s, minScore, maxScore);
        HighScoreBlock? block = null;
        for (int i = 0; i < blocks.Count; i++)
        {
            if (blocks[i] != null && blocks[i].score == s)
            {
                block = blocks[i];
                break;
            }
        }
        float distance = block != null ? Vector3.Distance(from, block.transform.position) : s;
        float speed = Math.Clamp(speedFactor * distance / min, 0f, 2f * min);
        return (block, speed);
    }
}
