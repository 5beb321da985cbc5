using System.Numerics;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Core;

/// The tuning of the game: one read-only record, loaded from Assets/game-config.json and published as
/// GameController.Config. Nothing changes it while the game runs; tests derive variants with `with`.
public sealed record GameConfig
{
    private float amplitude;
    private float durationOfAnimation;
    private float delayMin;
    private float delayMax;
    private Vector2 startPoint;
    private float speedOfObstacles;
    private float cameraAnimDuration;
    private float distanceBetweenObstacle;
    private float distanceLastObstacleFinishPoint;
    private Material redColor = null!;
    private Material blueColor = null!;
    private float obs0Rot;
    private float obs1Rot;
    private float obs3Rot;
    private float widthScalingCoefficient;
    private float heightScalingCoefficient;
    private float minWidth;
    private float minHeight;
    private float minScaleForDelay;
    private float maxScaleForDelay;
    private float scalingAnimationDuration;
    private float colorChangeAnimDuration;
    private float maxWidth;
    private float maxHeight;
    private float throwAnimationSpeed;
    private int ballPower;
    private float ballDuration;
    private float racketAnimation;
    private float distanceBetweenFinalAndLastObstacle;
    private float speedOfFinalPart;
    private float goingWhiteAnimDuration;
    private float goingGreenAnimDuration;
    private float uiMoveAnimationDuration;
    private float uiFadeOutAnimationDuration;
    private float uiFadeLoopAnimationDuration;
    private float uiTimeBetweenPerScoreAdding;
    private float uiMinimizeTime;
    private float durationOfSkinUnlockAnimation;

    public float Amplitude { get => amplitude; internal init => amplitude = value; }

    public float DurationOfAnimation { get => durationOfAnimation; internal init => durationOfAnimation = value; }

    public float DelayMin { get => delayMin; internal init => delayMin = value; }

    public float DelayMax { get => delayMax; internal init => delayMax = value; }

    public Vector2 StartPoint { get => startPoint; internal init => startPoint = value; }

    public float SpeedOfObstacles { get => speedOfObstacles; internal init => speedOfObstacles = value; }

    public float CameraAnimDuration { get => cameraAnimDuration; internal init => cameraAnimDuration = value; }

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
