/*
 * Covers a dictionary filled from a serialized list of pairs, and a hasher that turns enum members
 * and extra names into animator ids. The dictionary takes its pairs from the list when Initialize
 * is called, so the tests call that before reading. CarryHasher closes the generic hasher over a
 * small test enum.
 */
using Korvath.Engine.Animation;
using OlvoStudio.Utilities;

namespace Korvath.Tests.framework.Utilities;

public sealed class CollectionsAndHasherTests
{
    public enum Part
    {
        Head = 0,
        Body = 1,
        Legs = 2,
    }

    public enum CarryParameter
    {
        IsCarrying = 0,
        IsResting = 1,
        Magnitude = 2,
        SpeedMultiplier = 3,
    }

    [Fact]
    public void Initialized_dictionary_reads_by_key_and_refuses_missing_keys()
    {
        var table = new SerializableDictionary<Part, float> { serializedList = [new(Part.Head, 2f), new(Part.Body, 1f)] };
        table.Initialize();
        Assert.Equal(2f, table[Part.Head]);
        Assert.Throws<KeyNotFoundException>(() => table[Part.Legs]);
        // The indexer's setter adds a missing key and overwrites a present one, although the
        // getter throws on a missing key.
        table[Part.Legs] = 0.5f;
        Assert.Equal(0.5f, table[Part.Legs]);
        table[Part.Legs] = 0.7f;
        Assert.Equal(0.7f, table[Part.Legs]);
    }

    [Fact]
    public void A_duplicate_pair_stops_initialisation_after_the_pairs_before_it()
    {
        // Body stands after the duplicate, so its absence shows that filling stopped there, while
        // Head keeps its first value, 2.
        var table = new SerializableDictionary<Part, float> { serializedList = [new(Part.Head, 2f), new(Part.Head, 3f), new(Part.Body, 1f)] };
        Assert.Throws<ArgumentException>(table.Initialize);
        Assert.Equal(2f, table[Part.Head]);
        Assert.Throws<KeyNotFoundException>(() => table[Part.Body]);
        // The failed call does not count as done: calling again throws again.
        Assert.Throws<ArgumentException>(table.Initialize);
    }

    [Fact]
    public void Hasher_holds_member_names_and_extra_keys_once()
    {
        var hasher = new CarryHasher(["Magnitude", "Jump"]);
        // Four enum names plus "Jump" make 5; "Magnitude" is both a member and an extra key and
        // counts once.
        Assert.Equal(5, hasher.Count);
        Assert.Equal(Animator.StringToHash("Jump"), hasher.GetAnimationId("Jump"));
        Assert.Equal(Animator.StringToHash("IsResting"), hasher.GetAnimationId(CarryParameter.IsResting));
        Assert.True(hasher.TryGetAnimationId(CarryParameter.Magnitude, out int id));
        Assert.Equal(Animator.StringToHash("Magnitude"), id);
        // No member has the value 9, so the Try form returns false where GetAnimationId throws.
        Assert.False(hasher.TryGetAnimationId((CarryParameter)9, out _));
        Assert.Throws<KeyNotFoundException>(() => hasher.GetAnimationId((CarryParameter)9));
        Assert.Throws<KeyNotFoundException>(() => hasher.GetAnimationId("Fly"));
    }

    [Fact]
    public void Animation_ids_are_fnv1a_of_the_utf8_name()
    {
        // FNV-1a 32-bit of "a": (2166136261 ^ 0x61) * 16777619 mod 2^32.
        Assert.Equal(unchecked((int)0xE40C292Cu), Animator.StringToHash("a"));
    }

    private sealed class CarryHasher(string[] keys) : AnimationHasher<CarryParameter>(keys);
}
