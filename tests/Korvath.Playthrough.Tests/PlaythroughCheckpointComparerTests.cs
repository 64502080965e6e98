/*
 * Checks how two playthrough recordings are compared and how one is stored in a file. Run builds
 * short recordings from the fixed Scene, altered on request from a given checkpoint on, so neither
 * the engine nor the bot has to run. FirstParting gets two of them and returns null when they
 * agree, or else a sentence about the first difference. Tests match that sentence in full or in
 * long pieces, so a change of its wording breaks them.
 */
namespace Korvath.Playthrough.Tests;

/// <summary>
/// Two runs' checkpoints compared: equal lists agree, and lists that part say at which checkpoint (its time and
/// frame) and which part and item differed, with both sides; a checkpoint file reads back as it was written.
/// </summary>
public sealed class PlaythroughCheckpointComparerTests
{
    /// <summary>
    /// One checkpoint's parts in order, each with its name and its lines. Run passes these same
    /// arrays to all the checkpoints it builds, so a test must not change them. The bot stays last,
    /// because the file test reaches it with ^1.
    /// </summary>
    private static readonly (string Part, string[] Items)[] Scene =
    [
        ("player", ["(1.000, 0.000, 2.000)", "hp 100"]),
        ("wallet", ["Coin 12", "Wood 3", "Stone 0"]),
        ("enemies", ["2 living", "(4.000, 0.000, 5.000) Grunt hp 30", "(6.000, 0.000, 7.000) Brute hp 80"]),
        ("doors", ["Stage1Door (0.000, 0.000, 20.000) shut, locked"]),
        ("zones", ["campfire paid 4", "stage1_door hidden"]),
        ("tutorial", ["ChopFirstTrees"]),
        ("bot", ["tutorial ChopFirstTrees (chopping TutorialTree1)"]),
    ];

    /// <summary>A run of <paramref name="count"/> checkpoints 5 s (300 frames) apart; from checkpoint <paramref name="from"/> on, <paramref name="part"/> reads <paramref name="items"/>.</summary>
    private static List<PlaythroughCheckpoint> Run(int count = 5, int from = int.MaxValue, string? part = null, string[]? items = null, long frameShift = 0)
    {
        // With the default from, no index gets that far and the run stays plain. A test that names
        // a part must also pass its items, since the null check on them is waived below.
        var run = new List<PlaythroughCheckpoint>();
        for (int i = 0; i < count; i++)
        {
            var parts = new List<PlaythroughCheckpointPart>();
            foreach ((string name, string[] scene) in Scene)
                parts.Add(PlaythroughCheckpointPart.Of(name, i >= from && name == part ? items! : scene));
            // Times and frames start one interval in: checkpoint 2 is at 3 × 5 = 15 s and frame
            // 900. The shift moves the frame alone and leaves the time as it was.
            run.Add(PlaythroughCheckpoint.Of(i, (i + 1) * 5.0, (i + 1) * 300 + (i >= from ? frameShift : 0), parts));
        }
        return run;
    }

    [Fact]
    public void Runs_with_the_same_checkpoints_agree()
    {
        Assert.Null(PlaythroughCheckpointComparer.FirstParting(Run(), Run()));
        Assert.Null(PlaythroughCheckpointComparer.FirstParting([], []));
    }

    /// <summary>
    /// A row holds a description, the part to change, its new lines and the pieces the message must
    /// contain. A part with several lines is reported with the item's number, counted from 1, and
    /// both line counts; where both sides have a single line, the message goes straight to the two
    /// texts. With one enemy fewer, the head count already differs, so item 1 is named and not the
    /// missing line.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Partings() => new()
    {
        {
            "an enemy stands a millimetre off", "enemies",
            ["2 living", "(4.000, 0.000, 5.000) Grunt hp 30", "(6.001, 0.000, 7.000) Brute hp 80"],
            ["enemies differed at item 3 of 3 vs 3", "\"(6.000, 0.000, 7.000) Brute hp 80\" in A vs \"(6.001, 0.000, 7.000) Brute hp 80\" in B"]
        },
        {
            "one enemy fewer", "enemies",
            ["1 living", "(4.000, 0.000, 5.000) Grunt hp 30"],
            ["enemies differed at item 1 of 3 vs 2", "\"2 living\" in A vs \"1 living\" in B"]
        },
        {
            "a coin more", "wallet",
            ["Coin 13", "Wood 3", "Stone 0"],
            ["wallet differed at item 1 of 3 vs 3", "\"Coin 12\" in A vs \"Coin 13\" in B"]
        },
        {
            "the player lost health", "player",
            ["(1.000, 0.000, 2.000)", "hp 90"],
            ["player differed at item 2 of 2 vs 2", "\"hp 100\" in A vs \"hp 90\" in B"]
        },
        {
            "the door opened", "doors",
            ["Stage1Door (0.000, 0.000, 20.000) open"],
            ["doors differed: \"Stage1Door (0.000, 0.000, 20.000) shut, locked\" in A vs \"Stage1Door (0.000, 0.000, 20.000) open\" in B"]
        },
        {
            "the tutorial went on", "tutorial",
            ["MakeFirstUpgrades"],
            ["tutorial differed: \"ChopFirstTrees\" in A vs \"MakeFirstUpgrades\" in B"]
        },
        {
            "the bot chose another step", "bot",
            ["pay campfire (standing on the zone)"],
            ["bot differed: \"tutorial ChopFirstTrees (chopping TutorialTree1)\" in A vs \"pay campfire (standing on the zone)\" in B"]
        },
    };

    [Theory]
    [MemberData(nameof(Partings))]
    public void Runs_that_part_name_the_first_checkpoint_and_the_part_that_differed(string change, string part, string[] items, string[] expected)
    {
        // Checkpoints 2, 3 and 4 of the second run are all changed, and the message has to name
        // the first of them.
        string? parting = PlaythroughCheckpointComparer.FirstParting(Run(), Run(from: 2, part: part, items: items));

        Assert.NotNull(parting);
        Assert.True(parting.StartsWith("runs part at checkpoint 2 (t=15.000 s, frame 900): ", StringComparison.Ordinal), change + ": " + parting);
        foreach (string text in expected)
            Assert.True(parting.Contains(text, StringComparison.Ordinal), $"{change}: no '{text}' in: {parting}");
        // Only the part that changed is named.
        foreach ((string other, _) in Scene)
            Assert.True(other == part || !parting.Contains(other + " differed", StringComparison.Ordinal), change + ": " + parting);
    }

    [Fact]
    public void A_checkpoint_taken_at_another_frame_is_a_parting_even_when_the_scene_is_the_same()
    {
        // From checkpoint 3 on the frame is one higher while time and scene stay equal: 4 × 300 =
        // 1200 against 1201. The opening of the message takes its frame from the first run, and
        // the two names given here replace A and B.
        string? parting = PlaythroughCheckpointComparer.FirstParting(Run(), Run(from: 3, frameShift: 1), "the plain run", "the slowed run");

        Assert.Equal("runs part at checkpoint 3 (t=20.000 s, frame 1200): taken at t=20.000 s, frame 1200 in the plain run vs t=20.000 s, frame 1201 in the slowed run", parting);
    }

    [Fact]
    public void A_run_that_ends_early_parts_where_it_ends()
    {
        // The three shared checkpoints are equal, so the length is the only difference. The
        // message counts 3 checkpoints but names the last one by its index, 2; the longer run ends
        // at index 4, which is 25 s and frame 1500.
        string? parting = PlaythroughCheckpointComparer.FirstParting(Run(count: 5), Run(count: 3), "the plain run", "the slowed run");

        Assert.Equal("runs part after 3 checkpoints: the slowed run ends after checkpoint 2 (t=15.000 s, frame 900), the plain run goes on to checkpoint 4 (t=25.000 s, frame 1500)", parting);
    }

    [Fact]
    public void A_checkpoint_file_reads_back_as_it_was_written()
    {
        // The changed line contains a tab, which has to survive the file. The change starts at
        // checkpoint 1, the one whose hash is compared at the end.
        List<PlaythroughCheckpoint> run = Run(from: 1, part: "bot", items: ["pay campfire (standing on the zone\twith a tab)"]);
        // The random name keeps runs of this test that overlap from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "korvath-checkpoints-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            PlaythroughCheckpoints.Write(path, run);
            IReadOnlyList<PlaythroughCheckpoint> back = PlaythroughCheckpoints.Read(path);

            // The file holds one line per checkpoint and nothing else, so five checkpoints give
            // five lines.
            Assert.Equal(run.Count, File.ReadAllLines(path).Length);
            Assert.Null(PlaythroughCheckpointComparer.FirstParting(run, back));
            // Equal lines mean that writing the run that was read would give the same text again.
            Assert.Equal(run.Select(c => c.ToLine()), back.Select(c => c.ToLine()));
            // The last part is the bot's, the one with the tab.
            Assert.Equal(run[1].Parts[^1].Hash, back[1].Parts[^1].Hash);
        }
        finally
        {
            // Deleting a file that does not exist is no error, so if the write fails before
            // creating it, the clean-up does not hide that failure.
            File.Delete(path);
        }
    }
}
