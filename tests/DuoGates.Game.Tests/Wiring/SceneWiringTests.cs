using System.Collections;
using System.Reflection;
using DuoGates.Engine;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Wiring;

/// The builders hand every component its parts: its editor fields. One holding a reference not marked
/// nullable is one the component relies on; left unset, it would only fail when the component first
/// reaches for it, perhaps levels later.
public sealed class SceneWiringTests
{
    [Fact]
    public void Every_required_reference_of_the_built_scene_is_set_before_any_hook_runs_and_after_the_first_frame()
    {
        WiringReport? built = null;
        using var g = new GameWorld(edit: world => built = WiringReport.Of(world));
        Assert.NotNull(built);
        Assert.True(built.Unset.Count == 0, string.Join("\n", built.Unset));

        // The first frame clones the templates (gates, platforms, blocks): a clone's references are remapped.
        var started = WiringReport.Of(g.World);
        Assert.True(started.Unset.Count == 0, string.Join("\n", started.Unset));

        // A walk that reached no components would pass any scene.
        Assert.True(built.Checked > 100 && started.Checked > built.Checked, $"{built.Checked} references checked, {started.Checked} after the first frame");
    }

    [Fact]
    public void A_reference_a_builder_forgot_is_named_by_component_field_and_node()
    {
        WiringReport? report = null;
        using (new GameWorld(edit: world =>
        {
            // Two forgotten references, put back once seen so the level can start.
            var gate = FindFirst<NormalObstacleObject>(world);
            var game = FindFirst<GameController>(world);
            var (arrow, character) = (gate.leftArrow, game.characters[0]);
            gate.leftArrow = null!;
            game.characters[0] = null!;
            report = WiringReport.Of(world);
            (gate.leftArrow, game.characters[0]) = (arrow, character);
        }))
        {
        }

        Assert.NotNull(report);
        Assert.Contains(report.Unset, u => u.StartsWith("NormalObstacleObject.leftArrow on ", StringComparison.Ordinal));
        Assert.Contains(report.Unset, u => u.StartsWith("GameController.characters[0] on ", StringComparison.Ordinal));
        Assert.Equal(2, report.Unset.Count);
    }

    private static T FindFirst<T>(World world) where T : Component
    {
        foreach (var root in world.Roots)
        {
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }
}

/// The editor fields of the game's components that hold a reference not marked nullable, and which of
/// them are null or hold a null element: "Component.field on 'path/of/node'".
internal sealed class WiringReport
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly NullabilityInfoContext _nullability = new();

    public int Checked { get; private set; }

    public List<string> Unset { get; } = [];

    public static WiringReport Of(World world)
    {
        var report = new WiringReport();
        var components = new List<Component>();
        foreach (var root in world.Roots)
        {
            root.GetComponentsInChildren(components, includeInactive: true);
            foreach (var component in components)
            {
                report.Check(component);
            }

            components.Clear();
        }

        return report;
    }

    private void Check(Component component)
    {
        for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(Fields))
            {
                if (field.FieldType.IsValueType || !field.IsDefined(typeof(EditorFieldAttribute)))
                {
                    continue;
                }

                var info = _nullability.Create(field);
                if (info.ReadState != NullabilityState.NotNull)
                {
                    continue;
                }

                var name = $"{component.GetType().Name}.{field.Name}";
                var value = field.GetValue(component);
                if (value is IList items && ElementsRequired(info))
                {
                    for (var i = 0; i < items.Count; i++)
                    {
                        Checked++;
                        if (items[i] is null)
                        {
                            Unset.Add($"{name}[{i}] on '{PathOf(component.Node)}'");
                        }
                    }
                }
                else
                {
                    Checked++;
                    if (value is null)
                    {
                        Unset.Add($"{name} on '{PathOf(component.Node)}'");
                    }
                }
            }
        }
    }

    // An array's or a list's elements count when their own type is a reference not marked nullable.
    private static bool ElementsRequired(NullabilityInfo info)
    {
        var element = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
        return element is not null && !element.Type.IsValueType && element.ReadState == NullabilityState.NotNull;
    }

    private static string PathOf(Node node) => node.Parent is { } parent ? PathOf(parent) + "/" + node.Name : node.Name;
}
