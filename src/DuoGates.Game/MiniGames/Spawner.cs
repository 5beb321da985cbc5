using DuoGates.Engine;

namespace Brackwyn;

/// Clones a template a set number of times, a pause apart, each time its node is shown; the clones of
/// the previous showing are removed first.
public sealed class Spawner : Component
{
    [EditorField] public Node spawnPrototype = null!;
    [EditorField] public float spawnDelay;
    [EditorField] public int spawnCount;
    [EditorField] public List<Node> spawnedObjects = [];

    protected override void OnEnable()
    {
        // Turning only the component off and on keeps its task: never let two run at once.
        StopAllTasks();
        StartTask(Spawn());
    }

    private IEnumerator<Wait> Spawn()
    {
        for (var i = 0; i < spawnedObjects.Count; i++)
        {
            Node.Destroy(spawnedObjects[i]);
        }

        yield return Wait.NextFrame;

        var place = PlaceWithoutOldClones();
        spawnedObjects.Clear();
        spawnPrototype.SetActive(false);
        for (var i = 0; i < spawnCount; i++)
        {
            var clone = Node.Instantiate(spawnPrototype, spawnPrototype.Parent);
            spawnedObjects.Add(clone);
            clone.SetActive(true);
            clone.SiblingIndex = place;
            yield return Wait.Seconds(spawnDelay);
        }
    }

    // The template's place once the old clones are gone. Shown between two frames, the old clones are
    // removed only at the end of the next frame, after this task has resumed: leave them out of the count.
    private int PlaceWithoutOldClones()
    {
        var place = spawnPrototype.SiblingIndex;
        var parent = spawnPrototype.Parent;
        for (var i = 0; i < spawnedObjects.Count; i++)
        {
            var old = spawnedObjects[i];
            if (!old.IsDestroyed && ReferenceEquals(old.Parent, parent) && old.SiblingIndex < place)
            {
                place--;
            }
        }

        return place;
    }
}
