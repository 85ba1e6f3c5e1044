using System.Numerics;
using Gloamery.Engine;
using Gloamery.Engine.Motion;
using Gloamery.Engine.Physics;

/// <summary>
/// An object of the find-the-objects game. Dropped into the "CorrectArea" zone it stays there when it
/// belongs in the box; a wrong one there, or any object landing in a "WrongArea" zone, jumps back to
/// where it lay. Either way it reports through <see cref="OnTriggerred"/>.
/// </summary>
public class FindObjectGameTarget : Component, ITriggerEnterHandler
{
    public const string CorrectAreaTag = "CorrectArea";
    public const string WrongAreaTag = "WrongArea";
    public const float JumpHeight = 1f;
    public const float JumpSeconds = 1f;
    public const float StartLift = 0.1f;

    public bool IsCorrect;

    public PhysicsBody? Rigidbody { get; private set; }

    public CollisionVolume? Collider { get; private set; }

    public bool IsDone { get; private set; }

    public bool IsClickable { get; set; } = true;

    public Vector3 startPosition;

    /// <summary>Raised when the object has been judged: it landed correctly, or its jump back has ended.</summary>
    public Action<FindObjectGameTarget>? OnTriggerred;

    /// <summary>Physics, after the fixed step (game time) in which this object entered a trigger zone.</summary>
    public void OnTriggerEnter(CollisionVolume other)
    {
        switch (other.Node.Tag)
        {
            case WrongAreaTag when !IsDone:
                Wrong();
                break;
            case CorrectAreaTag when IsCorrect:
                Correct();
                break;
            case CorrectAreaTag:
                Wrong();
                break;
        }
    }

    /// <summary>Landed in the box as one that belongs there; a bounce back into the zone counts again.</summary>
    public void Correct()
    {
        MiniGameFeedback.StepPulse();
        SetPhysical(true);
        IsDone = true;
        IsClickable = false;
        OnTriggerred?.Invoke(this);
    }

    /// <summary>Jumps back to where it lay, and can be picked up again once it is there.</summary>
    public void Wrong()
    {
        SetPhysical(false);
        IsClickable = false;
        Transform.JumpTo(startPosition, JumpHeight, 1, JumpSeconds).WhenDone(() =>
        {
            OnTriggerred?.Invoke(this);
            SetPhysical(true);
            IsClickable = true;
        });
    }

    /// <summary>Falling and touching (collider on, dynamic), or held by code (collider off, kinematic).</summary>
    public void SetPhysical(bool physical)
    {
        if (Collider is not null)
        {
            Collider.Enabled = physical;
        }

        // Taken by code (held, jumping) or let go, it keeps no fall speed from before: a fast fall
        // carried into a release would drop it through the table.
        if (Rigidbody is not null && Rigidbody.IsKinematic == physical)
        {
            Rigidbody.IsKinematic = !physical;
            Rigidbody.Velocity = Vector3.Zero;
        }
    }

    /// <summary>On creation: finds its body and collider and remembers where it lies.</summary>
    protected override void OnWake()
    {
        Rigidbody = GetComponent<PhysicsBody>();
        Collider = GetComponent<CollisionVolume>();
        startPosition = Transform.Position + new Vector3(0f, StartLift, 0f);
    }
}
