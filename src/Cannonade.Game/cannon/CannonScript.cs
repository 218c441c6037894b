namespace Cannonade.Game.Cannon;

using System.Numerics;
using Cannonade.Engine.Components;
using Cannonade.Engine.Physics;
using Cannonade.Engine.Rendering;
using Cannonade.Engine.Scenes;

/// <summary>
/// Aims and fires the cannon with the pointer: a press makes the ball (once), dragging turns the
/// cannon towards the pointer and lays out the trajectory preview, the release launches the ball.
/// One ball per life; after the launch the pointer is ignored. Main thread only.
/// </summary>
public sealed class CannonScript : Behaviour
{
    // The cannon turns in degrees about z, as the renderer reads rotations.
    private const float DegreesPerRadian = 57.29578f;
    private const float RadiansPerDegree = 0.017453292f;

    /// <summary>The z of the play plane: the ball is made and flies there, so only what crosses it can be hit.</summary>
    public const float BallPlaneZ = 1f;

    /// <summary>Template of one trajectory point; carries a renderer.</summary>
    [TemplateReference(typeof(Renderer))]
    public SceneObject? TrajectoryPointPrefeb;

    /// <summary>Template of the ball; carries a renderer and a rigid body.</summary>
    [TemplateReference(typeof(Renderer), typeof(RigidBody))]
    public SceneObject? BallPrefb;

    private SceneObject? ball;
    private bool isPressed;
    private bool isBallThrown;
    private readonly float power;
    private readonly int numOfTrajectoryPoints;
    private List<SceneObject> trajectoryPoints = [];

    /// <summary>Creates the behaviour with its fixed power (1) and point count (30).</summary>
    public CannonScript()
    {
        power = 1.0f;
        numOfTrajectoryPoints = 30;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        trajectoryPoints = new List<SceneObject>();
        isPressed = false;
        isBallThrown = false;
        for (var i = 0; i < numOfTrajectoryPoints; i++)
        {
            var point = Scene.Instantiate(TrajectoryPointPrefeb!);
            point.GetComponent<Renderer>()!.Enabled = false;
            trajectoryPoints.Insert(i, point);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (isBallThrown)
        {
            return;
        }

        var input = Scene.Input;
        if (input.WentDown(0))
        {
            isPressed = true;
            if (!ball.Exists())
            {
                createBall();
            }
        }
        else if (input.WentUp(0))
        {
            isPressed = false;
            if (ball.Exists())
            {
                throwBall();
            }

            return;
        }

        if (!isPressed)
        {
            return;
        }

        var ballPosition = ball!.Position;
        var pointer = Scene.MainCamera.ScreenToWorld(input.Position);
        var force = GetForceFrom(ballPosition, pointer);
        SceneObject.Rotation = new Vector3(0f, 0f, MathF.Atan2(force.Y, force.X) * DegreesPerRadian);
        var cannonPosition = SceneObject.Position;
        var mass = ball.GetComponent<RigidBody>()!.Mass;
        setTrajectoryPoints(cannonPosition, new Vector3(force.X / mass, force.Y / mass, 0f));
    }

    private void createBall()
    {
        ball = Scene.Instantiate(BallPrefb!);
        var cannonPosition = SceneObject.Position;
        ball.Position = new Vector3(cannonPosition.X, cannonPosition.Y, BallPlaneZ);
        ball.SetActive(false);
    }

    private void throwBall()
    {
        ball!.SetActive(true);
        var body = ball.GetComponent<RigidBody>()!;
        body.UseGravity = true;
        var ballPosition = ball.Position;
        var pointer = Scene.MainCamera.ScreenToWorld(Scene.Input.Position);
        var force = GetForceFrom(ballPosition, pointer);
        body.AddForce(new Vector3(force.X, force.Y, 0f), ForceMode.Impulse);
        isBallThrown = true;
    }

    private Vector2 GetForceFrom(Vector3 fromPos, Vector3 toPos) =>
        new((toPos.X - fromPos.X) * power, (toPos.Y - fromPos.Y) * power);

    private void setTrajectoryPoints(Vector3 pStartPosition, Vector3 pVelocity)
    {
        var speed = MathF.Sqrt((pVelocity.Y * pVelocity.Y) + (pVelocity.X * pVelocity.X));
        var angle = MathF.Atan2(pVelocity.Y, pVelocity.X);
        // To degrees and back, as the preview always did: the float rounding of the round trip is in every recorded trace.
        var radians = angle * DegreesPerRadian * RadiansPerDegree;
        var cosine = MathF.Cos(radians);
        var sine = MathF.Sin(radians);
        var t = 0.1f;
        // Start made every point: a start hook cut short gets no further hooks, so no update runs after it.
        var physics = Scene.Physics;
        for (var k = 0; k < numOfTrajectoryPoints; k++)
        {
            var point = trajectoryPoints[k];
            var gravity2D = physics.Gravity2D.Length();
            var distance = speed * t;
            var x = (distance * cosine) + pStartPosition.X;
            var y = ((-0.5f * (t * (t * gravity2D))) + (distance * sine)) + pStartPosition.Y;
            point.Position = new Vector3(x, y, 2f);
            point.GetComponent<Renderer>()!.Enabled = true;
            var gravity3D = physics.Gravity.Length();
            point.Rotation = new Vector3(0f, 0f, MathF.Atan2(pVelocity.Y - (t * gravity3D), pVelocity.X) * DegreesPerRadian);
            t += 0.1f;
        }
    }
}
