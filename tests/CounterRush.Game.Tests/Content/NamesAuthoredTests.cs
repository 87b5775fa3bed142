/*
 * Uses reflection to read the constants that the game logic names things by, then looks each one
 * up in the authored content. Animations are checked against the rigs, states against the clips,
 * and sounds in both directions against the station table. A constant added to one of the three
 * classes is picked up without touching the tests, except that an animation field needs a known
 * prefix.
 */
using System.Reflection;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Content.Rigs;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Content;

/// <summary>
/// A name the logic plays that the content never authored does nothing, silently. Every constant the
/// logic names states, animations and sounds by must have its clip, animation or table entry.
/// </summary>
public sealed class NamesAuthoredTests
{
    /// <summary>
    /// Fields of another type are filtered out before the cast, and `GetValue(null)` works because
    /// the binding flags admit only static fields.
    /// </summary>
    private static IEnumerable<(string Field, T Value)> Constants<T>(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(T))
            .Select(f => (f.Name, (T)f.GetValue(null)!));

    public static TheoryData<string, string> Animations()
    {
        var data = new TheoryData<string, string>();
        foreach (var (field, name) in Constants<string>(typeof(FigureAnimations))) data.Add(field, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Animations))]
    public void Every_figure_animation_is_in_the_rig_of_its_figure(string field, string name)
    {
        // The field's prefix picks the rigs. A customer animation must be in every look, since any
        // of them may play it, and an unknown prefix throws so that a new figure cannot go
        // unchecked.
        IReadOnlyList<Rig> rigs = field switch
        {
            _ when field.StartsWith("Cook", StringComparison.Ordinal) => [Characters.Cook],
            _ when field.StartsWith("Customer", StringComparison.Ordinal) => Characters.CustomerLooks,
            _ when field.StartsWith("Spatula", StringComparison.Ordinal) => [Characters.Spatula],
            _ => throw new InvalidOperationException($"{field}: which figure is it for?"),
        };
        Assert.All(rigs, rig => Assert.NotNull(rig.FindAnimation(name)));
    }

    [Fact]
    public void Every_state_has_a_clip()
    {
        var states = Constants<string>(typeof(StateNames)).Where(c => c.Field != nameof(StateNames.IsGood)).ToList();
        Assert.NotEmpty(states);
        Assert.All(states, s =>
        {
            Assert.Contains(s.Value, StateClips.Names);
            Assert.Equal(s.Value, StateClips.Get(s.Value).Name);
        });
    }

    [Fact]
    public void The_kitchen_sound_table_holds_exactly_the_named_pairs()
    {
        var named = Constants<StationSound>(typeof(StationSounds)).Select(c => c.Value).ToHashSet();
        var table = SoundBank.StationTable()
            .SelectMany(g => g.Sounds.Select(s => new StationSound(g.IDMachine, s.nameSound)))
            .ToList();
        // What remains after this step is in just one of the two sides. Repeats in the table do
        // not show here, so the count below catches them: two names against a table of A, B, B
        // leave nothing over, but 2 differs from 3.
        var inOneOnly = new HashSet<StationSound>(named);
        inOneOnly.SymmetricExceptWith(table);
        Assert.Empty(inOneOnly);
        Assert.Equal(named.Count, table.Count); // and none twice
    }
}
