/*
 * Turns one gate record into the look the player meets. SetProperties stores the record and
 * chooses by its type between two paths: ShowArithmetic for the gates that add, subtract, multiply
 * or divide, and ShowHazard for destroyers and part removers. Both end in TagParent, which marks
 * the gate as good or bad. Parts are switched on from a hidden template and arrows turn from where
 * they stand, so the code counts on a freshly cloned gate and one call of SetProperties, which is
 * how ObstacleController uses it.
 */
using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Level;

/// One gate. The template carries every look a gate can take, all hidden but the quads;
/// SetProperties shows the parts this gate needs, writes its label and tags the gate "Good" or "Bad".
public sealed class NormalObstacleObject : Component
{
    /// Element 0 is shown on good gates, element 1 on bad ones.
    [EditorField] public Node[] cylinders = [];

    /// Hidden on destroyer and part-remover gates.
    [EditorField] public Node[] quad = [];

    [EditorField] public Node leftArrow = null!;
    [EditorField] public Node rightArrow = null!;
    [EditorField] public TextLabel3D text = null!;

    private ObstacleStruct _obstacleProperties;

    [EditorField] public MeshRenderer middlePanel = null!;
    [EditorField] public Node normalObstacle = null!;
    [EditorField] public List<Node> partRemover = [];
    [EditorField] public List<Node> destroyer = [];

    /// Kept with the gate but read by nothing: the spinning parts take their speed from Rotater.
    [EditorField] public float destroyerRotPower;

    /// <summary>
    /// Read through the static on each use, so GameController.OnCreate must have run before an
    /// arithmetic gate is shown.
    /// </summary>
    public GameConfig Config => GameController.Config;

    public NormalObstacleType Type => _obstacleProperties.obstacleType;

    public int ObstaclePoint => _obstacleProperties.obstaclePoint;

    public void SetProperties(ObstacleStruct prop)
    {
        _obstacleProperties = prop;
        switch (prop.obstacleType)
        {
            // Weight gates turn one arrow by 180 degrees and leave the other, so the two point
            // opposite ways. AddWeight with 5 turns only the right arrow, reads "+5" and is tagged
            // good.
            case NormalObstacleType.AddWeight:
                ShowArithmetic(true, 0f, 180f, "+", prop.obstaclePoint);
                break;
            case NormalObstacleType.ExtractWeight:
                ShowArithmetic(false, 180f, 0f, "-", prop.obstaclePoint);
                break;
            case NormalObstacleType.MultiplyWeight:
                ShowArithmetic(true, 0f, 180f, "X", prop.obstaclePoint);
                break;
            case NormalObstacleType.DivideWeight:
                ShowArithmetic(false, 180f, 0f, "\u00F7", prop.obstaclePoint);
                break;
            // Height gates turn both arrows by the same quarter turn, -90 for good gates and 90
            // for bad ones.
            case NormalObstacleType.AddHeight:
                ShowArithmetic(true, -90f, -90f, "+", prop.obstaclePoint);
                break;
            case NormalObstacleType.ExtractHeight:
                ShowArithmetic(false, 90f, 90f, "-", prop.obstaclePoint);
                break;
            case NormalObstacleType.MultiplyHeight:
                ShowArithmetic(true, -90f, -90f, "X", prop.obstaclePoint);
                break;
            case NormalObstacleType.DivideHeight:
                ShowArithmetic(false, 90f, 90f, "\u00F7", prop.obstaclePoint);
                break;
            case NormalObstacleType.Destroyer:
                ShowHazard(destroyer);
                break;
            case NormalObstacleType.PartRemover:
                ShowHazard(partRemover);
                break;
            // Nothing ends here: the record is kept, but no part is shown and no tag is written.
            // SpawnLane skips such records before it clones a gate.
            default:
                break;
        }
    }

    /// <summary>
    /// The one flag picks panel material, cylinder and tag together, so they cannot disagree. The
    /// other cylinder is not touched and stays as the template has it.
    /// </summary>
    private void ShowArithmetic(bool good, float leftTurn, float rightTurn, string symbol, int amount)
    {
        normalObstacle.SetActive(true);
        middlePanel.Material = good ? Config.BlueColor : Config.RedColor;
        cylinders[good ? 0 : 1].SetActive(true);
        Turn(leftArrow, leftTurn);
        Turn(rightArrow, rightTurn);

        // A negative amount keeps its own minus sign after the symbol ("--3").
        text.Text = symbol + amount.ToString(CultureInfo.InvariantCulture);
        TagParent(normalObstacle, good ? SceneTags.Good : SceneTags.Bad);
    }

    private void ShowHazard(List<Node> variants)
    {
        if (variants.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(variants), "the gate template has no variant of this kind");
        }

        // The upper bound is exclusive: three variants give an index from 0 to 2.
        var shown = variants[Platform.Random.Range(0, variants.Count)];
        shown.SetActive(true);
        TagParent(shown, SceneTags.Bad);
        for (var i = 0; i < quad.Length; i++)
        {
            quad[i].SetActive(false);
        }
    }

    private static void Turn(Node arrow, float degrees)
    {
        if (degrees != 0f)
        {
            // The turn adds to the arrow's present rotation, so -90 applied twice would leave it
            // at -180.
            arrow.Rotate(Vector3.UnitZ, degrees, Space.Self);
        }
    }

    private static void TagParent(Node child, string tag)
    {
        var parent = child.Parent ?? throw new InvalidOperationException("gate part '" + child.Name + "' has no parent to tag");
        parent.Tag = tag;
    }
}
