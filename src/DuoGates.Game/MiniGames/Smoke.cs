/*
 * Clones a hidden template into a set of puffs, each driven by its own endless task. OnEnable
 * removes the previous clones and starts one Puff task per new clone; OnDisable stops the tasks
 * but leaves the clones for the next OnEnable to destroy. Each pass of a task picks new random
 * values and reuses the same node.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Curves;
using DuoGates.Engine.UI;

namespace Brackwyn;

/// Keeps a fixed number of soft puffs rising behind an interface element. Every showing starts afresh,
/// so puffs never pile up over repeated openings.
public sealed class Smoke : Component
{
    [EditorField] public int smokeParticlesCount = 5;
    [EditorField] public Node smokePrototype = null!;
    [EditorField] public float minHeight;
    [EditorField] public float maxHeight;
    [EditorField] public float minSize;
    [EditorField] public float maxSize;
    [EditorField] public float minSpeed;
    [EditorField] public float maxSpeed;
    [EditorField] public float spawnShift;
    [EditorField] public Gradient colorOverRatio = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
    [EditorField] public Curve sizeOverRatio = Curve.Constant(1f);
    [EditorField] public List<Node> createdSmokeParticles = [];

    protected override void OnEnable()
    {
        // Needs the list as the last showing left it, so it must run before Clear.
        for (var i = 0; i < createdSmokeParticles.Count; i++)
        {
            Node.Destroy(createdSmokeParticles[i]);
        }

        createdSmokeParticles.Clear();
        // The template is only a pattern and stays hidden, which is why each clone is switched on
        // separately.
        smokePrototype.SetActive(false);
        for (var i = 0; i < smokeParticlesCount; i++)
        {
            var puff = Node.Instantiate(smokePrototype, smokePrototype.Parent);
            puff.SetActive(true);
            createdSmokeParticles.Add(puff);
            var rect = puff.GetComponent<RectTransform>()
                ?? throw new InvalidOperationException($"smoke puff '{smokePrototype.Name}' has no rectangle");
            StartTask(Puff(rect));
        }
    }

    // The puffs live as long as the component is live, not merely while its node is active.
    protected override void OnDisable() => StopAllTasks();

    private IEnumerator<Wait> Puff(RectTransform rect)
    {
        var puff = rect.Node;
        // Read once, before the loop starts moving the rectangle; reading it on each pass would
        // let the puff drift from its place.
        var initial = rect.AnchoredPosition;
        var image = puff.GetComponent<UIImage>()
            ?? throw new InvalidOperationException($"smoke puff '{puff.Name}' has no image");
        var random = Platform.Random;
        while (!puff.IsDestroyed)
        {
            var start = (2f * initial) + (random.InsideUnitCircle() * random.Range(0f, spawnShift));
            puff.SetAsFirstSibling();
            var baseSize = random.Range(minSize, maxSize);
            var target = initial + new Vector2(0f, random.Range(minHeight, maxHeight));
            // Speed counts rises per second: at 0.5 a rise takes two seconds.
            var speed = random.Range(minSpeed, maxSpeed);
            var ratio = 0f;
            do
            {
                // The last step can pass 1, for example from 0.98 to 1.01, so the position below
                // clamps it to end exactly on target.
                ratio += Platform.Time.DeltaTime * speed;
                var edge = sizeOverRatio.Evaluate(ratio) * baseSize;
                rect.Size = new Vector2(edge, edge);
                rect.AnchoredPosition = start + (MathUtil.Clamp01(ratio) * (target - start));
                image.Color = colorOverRatio.Evaluate(ratio);
                // Every pass yields at least once, so the outer loop cannot spin within a single
                // frame. The puff may be destroyed during the wait, hence the check straight after
                // it.
                yield return Wait.NextFrame;
            }
            while (ratio < 1f && !puff.IsDestroyed);
        }
    }
}
