using System.Numerics;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Core;

/// The tuning of the game: one read-only record, loaded from Assets/game-config.json and published as
/// GameController.Config. Nothing changes it while the game runs; tests derive variants with `with`.
/// Each tuning value states its unit and valid range beside it; the asset check holds the file to them.
public sealed record GameConfig
{
    /// Height of the arc of a flying block above its start point.
    [Tuning(0, 50, "world units")]
    private float amplitude;

    /// Flight time of one block from one lane character to the other.
    [Tuning(0, 10, "seconds")]
    private float durationOfAnimation;

    /// Shortest delay between two sends, reached at maxScaleForDelay.
    [Tuning(0, 10, "seconds")]
    private float delayMin;

    /// Longest delay between two sends, at minScaleForDelay and below.
    [Tuning(0, 10, "seconds")]
    private float delayMax;

    /// Starting size of the lane characters (width points, height points); whole numbers.
    [Tuning(0, 1000, "points", Whole = true)]
    private Vector2 startPoint;

    /// Scroll speed of the gates, and the first speed of the final stretch.
    [Tuning(0.1, 100, "world units per second")]
    private float speedOfObstacles;

    /// Time of the camera's move to the side view at the end of a level.
    [Tuning(0, 10, "seconds")]
    private float cameraAnimDuration;

    /// How far the run camera leans towards the bigger runner when all the size is on one lane.
    [Tuning(0, 2, "world units")]
    private float cameraFollow;

    /// Height of the run camera's gentle bob.
    [Tuning(0, 0.5, "world units")]
    private float cameraBob;

    /// Pace of the run camera's bob.
    [Tuning(0, 5, "cycles per second")]
    private float cameraBobRate;

    /// How far the run camera pulls back per point the bigger runner has grown (as drawn) past the start.
    [Tuning(0, 1, "world units per point")]
    private float cameraZoomPerPoint;

    /// The furthest the run camera pulls back, however big the runners grow.
    [Tuning(0, 10, "world units")]
    private float cameraZoomMax;

    /// Time the run camera takes to settle most of the way (about two thirds) on a new lean or pull.
    [Tuning(0.01, 10, "seconds")]
    private float cameraEase;

    /// Spacing between consecutive gates along the track.
    [Tuning(0.1, 1000, "world units")]
    private float distanceBetweenObstacle;

    /// How far the left character must get past the last gate to finish.
    [Tuning(0, 1000, "world units")]
    private float distanceLastObstacleFinishPoint;

    /// Panel material of the subtracting and dividing gates.
    private Material redColor = null!;

    /// Panel material of the adding and multiplying gates.
    private Material blueColor = null!;

    /// Spin of a type0 rotating gate part.
    [Tuning(-3600, 3600, "degrees per second")]
    private float obs0Rot;

    /// Spin of a type1 rotating gate part.
    [Tuning(-3600, 3600, "degrees per second")]
    private float obs1Rot;

    /// Spin of a type3 rotating gate part.
    [Tuning(-3600, 3600, "degrees per second")]
    private float obs3Rot;

    /// Body-part scale added per width point above one.
    [Tuning(0, 10, "scale per point")]
    private float widthScalingCoefficient;

    /// Upper-body offset added per height point above one.
    [Tuning(0, 10, "world units per point")]
    private float heightScalingCoefficient;

    /// Body-part scale at one width point.
    [Tuning(0, 100, "scale")]
    private float minWidth;

    /// Upper-body offset at one height point.
    [Tuning(0, 100, "world units")]
    private float minHeight;

    /// Size (width plus height) at or below which a send waits delayMax; below maxScaleForDelay.
    [Tuning(0, 10000, "points")]
    private float minScaleForDelay;

    /// Size at or above which a send waits delayMin.
    [Tuning(0, 10000, "points")]
    private float maxScaleForDelay;

    /// Time of the tweens that show a change of a character's size.
    [Tuning(0, 10, "seconds")]
    private float scalingAnimationDuration;

    /// Time of one half of the colour flash at a gate.
    [Tuning(0, 10, "seconds")]
    private float colorChangeAnimDuration;

    /// Width points above which the body no longer grows.
    [Tuning(0, 10000, "points")]
    private float maxWidth;

    /// Height points above which the body no longer grows.
    [Tuning(0, 10000, "points")]
    private float maxHeight;

    /// Speed factor of the middle character's throwing animation in the boss run.
    [Tuning(0, 100, "times normal speed")]
    private float throwAnimationSpeed;

    /// Largest amount per size component that one throw of the end sequence carries.
    [Tuning(1, 1000, "points")]
    private int ballPower;

    /// Flight time of one throw of the end sequence.
    [Tuning(0, 10, "seconds")]
    private float ballDuration;

    /// Time of the racket turn of a platform that is hit.
    [Tuning(0, 10, "seconds")]
    private float racketAnimation;

    /// Gap between the last gate and the start of the final stretch.
    [Tuning(0, 1000, "world units")]
    private float distanceBetweenFinalAndLastObstacle;

    /// Scroll speed of the final stretch while the boss runs.
    [Tuning(0.1, 100, "world units per second")]
    private float speedOfFinalPart;

    /// Time of the fade to white of a platform that is hit.
    [Tuning(0, 10, "seconds")]
    private float goingWhiteAnimDuration;

    /// Time of the following fade to the platform's hit colour.
    [Tuning(0, 10, "seconds")]
    private float goingGreenAnimDuration;

    /// Time of an interface element's slide in or out.
    [Tuning(0, 10, "seconds")]
    private float uiMoveAnimationDuration;

    /// Time of an interface element's fade out or back in.
    [Tuning(0, 10, "seconds")]
    private float uiFadeOutAnimationDuration;

    /// Time of one half of an interface element's pulsing fade.
    [Tuning(0, 10, "seconds")]
    private float uiFadeLoopAnimationDuration;

    /// Count-up time per point of the level's reward; the count-up must stay short.
    [Tuning(0, 0.05, "seconds per point")]
    private float uiTimeBetweenPerScoreAdding;

    /// Time of an interface element's shrink to nothing or growth back.
    [Tuning(0, 10, "seconds")]
    private float uiMinimizeTime;

    /// Time of the fill animation of the skin-unlock screen.
    [Tuning(0, 10, "seconds")]
    private float durationOfSkinUnlockAnimation;

    public float Amplitude { get => amplitude; internal init => amplitude = value; }

    public float DurationOfAnimation { get => durationOfAnimation; internal init => durationOfAnimation = value; }

    public float DelayMin { get => delayMin; internal init => delayMin = value; }

    public float DelayMax { get => delayMax; internal init => delayMax = value; }

    public Vector2 StartPoint { get => startPoint; internal init => startPoint = value; }

    public float SpeedOfObstacles { get => speedOfObstacles; internal init => speedOfObstacles = value; }

    public float CameraAnimDuration { get => cameraAnimDuration; internal init => cameraAnimDuration = value; }

    public float CameraFollow { get => cameraFollow; internal init => cameraFollow = value; }

    public float CameraBob { get => cameraBob; internal init => cameraBob = value; }

    public float CameraBobRate { get => cameraBobRate; internal init => cameraBobRate = value; }

    public float CameraZoomPerPoint { get => cameraZoomPerPoint; internal init => cameraZoomPerPoint = value; }

    public float CameraZoomMax { get => cameraZoomMax; internal init => cameraZoomMax = value; }

    public float CameraEase { get => cameraEase; internal init => cameraEase = value; }

    public float DistanceBetweenObstacle { get => distanceBetweenObstacle; internal init => distanceBetweenObstacle = value; }

    public float DistanceLastObstacleFinishPoint { get => distanceLastObstacleFinishPoint; internal init => distanceLastObstacleFinishPoint = value; }

    public Material RedColor { get => redColor; internal init => redColor = value; }

    public Material BlueColor { get => blueColor; internal init => blueColor = value; }

    public float Obs0Rot { get => obs0Rot; internal init => obs0Rot = value; }

    public float Obs1Rot { get => obs1Rot; internal init => obs1Rot = value; }

    public float Obs3Rot { get => obs3Rot; internal init => obs3Rot = value; }

    public float WidthScalingCoefficient { get => widthScalingCoefficient; internal init => widthScalingCoefficient = value; }

    public float HeightScalingCoefficient { get => heightScalingCoefficient; internal init => heightScalingCoefficient = value; }

    public float MinWidth { get => minWidth; internal init => minWidth = value; }

    public float MinHeight { get => minHeight; internal init => minHeight = value; }

    public float MinScaleForDelay { get => minScaleForDelay; internal init => minScaleForDelay = value; }

    public float MaxScaleForDelay { get => maxScaleForDelay; internal init => maxScaleForDelay = value; }

    public float ScalingAnimationDuration { get => scalingAnimationDuration; internal init => scalingAnimationDuration = value; }

    public float ColorChangeAnimDuration { get => colorChangeAnimDuration; internal init => colorChangeAnimDuration = value; }

    public float MaxWidth { get => maxWidth; internal init => maxWidth = value; }

    public float MaxHeight { get => maxHeight; internal init => maxHeight = value; }

    public float ThrowAnimationSpeed { get => throwAnimationSpeed; internal init => throwAnimationSpeed = value; }

    public float BallDuration { get => ballDuration; internal init => ballDuration = value; }

    public int BallPower { get => ballPower; internal init => ballPower = value; }

    public float RacketAnimation { get => racketAnimation; internal init => racketAnimation = value; }

    public float DistanceBetweenFinalAndLastObstacle { get => distanceBetweenFinalAndLastObstacle; internal init => distanceBetweenFinalAndLastObstacle = value; }

    public float SpeedOfFinalPart { get => speedOfFinalPart; internal init => speedOfFinalPart = value; }

    public float GoingWhiteAnimDuration { get => goingWhiteAnimDuration; internal init => goingWhiteAnimDuration = value; }

    public float GoingGreenAnimDuration { get => goingGreenAnimDuration; internal init => goingGreenAnimDuration = value; }

    public float UIMoveAnimationDuration { get => uiMoveAnimationDuration; internal init => uiMoveAnimationDuration = value; }

    public float UIFadeLoopAnimationDuration { get => uiFadeLoopAnimationDuration; internal init => uiFadeLoopAnimationDuration = value; }

    public float UIFadeOutAnimationDuration { get => uiFadeOutAnimationDuration; internal init => uiFadeOutAnimationDuration = value; }

    public float UITimeBetweenPerScoreAdding { get => uiTimeBetweenPerScoreAdding; internal init => uiTimeBetweenPerScoreAdding = value; }

    public float UIMinimizeTime { get => uiMinimizeTime; internal init => uiMinimizeTime = value; }

    public float DurationOfSkinUnlockAnimation { get => durationOfSkinUnlockAnimation; internal init => durationOfSkinUnlockAnimation = value; }
}
