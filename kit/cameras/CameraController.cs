using System.Collections;
using Engine;

namespace Kelvra;

/// <summary>
/// A scripted camera rig: the node this component sits on, with its camera. It remembers where it
/// started, converts between pixel and ratio screen positions, and moves or turns the rig either
/// at once or smoothly. Position and rotation are two independent channels.
/// </summary>
public class CameraController : Behaviour
{
    public const string NotSerializedMessage = "Please serialize your cameras for performance";
    public const string NoCameraMessage = "No camera found in children to bypass missing serialization";

    public Camera? cam;

    Vector3 startPosition;
    Routine? positionLerp;
    Routine? rotationLerp;

    protected override void Awake()
    {
        if (cam is null)
        {
            Log.Error(NotSerializedMessage);
            cam = GetComponentInChildren<Camera>(true);
            if (cam is null) Log.Error(NoCameraMessage);
        }
        startPosition = Transform.Position;
    }

    /// <summary>True while a smooth move is running.</summary>
    public bool IsMoving => positionLerp is { IsDone: false };

    /// <summary>True while a smooth turn is running.</summary>
    public bool IsRotating => rotationLerp is { IsDone: false };

    public Vector2 RatioToPixelPosition(Vector2 ratioBasedPosition)
    {
        var c = RequireCamera();
        return new Vector2(ratioBasedPosition.X * c.PixelWidth, ratioBasedPosition.Y * c.PixelHeight);
    }

    public Vector2 PixelToRatioPosition(Vector2 pixelBasedPosition)
    {
        var c = RequireCamera();
        return new Vector2(pixelBasedPosition.X / c.PixelWidth, pixelBasedPosition.Y / c.PixelHeight);
    }

    public void ResetCamera() => Transform.Position = startPosition;

    /// <summary>
    /// Moves the rig to <paramref name="target"/>: at once, or smoothly over <paramref name="duration"/>
    /// seconds. A smooth request while one runs is dropped unless <paramref name="overrideLerp"/>,
    /// which restarts from where the rig is. An immediate move does not stop a running smooth move.
    /// </summary>
    public void MoveCamera(Vector3 target, bool isLerp, float duration, bool overrideLerp, bool isIgnoreTimeScale)
    {
        if (!isLerp)
        {
            Transform.Position = target;
            return;
        }
        if (overrideLerp) StopRoutine(positionLerp);
        else if (IsMoving) return;
        positionLerp = StartRoutine(LerpPosition(target, duration, isIgnoreTimeScale));
    }

    /// <summary>Turns the rig to <paramref name="target"/>, with the same rules as <see cref="MoveCamera"/>.</summary>
    public void RotateCamera(Quaternion target, bool isLerp, float duration, bool overrideLerp, bool isIgnoreTimeScale)
    {
        if (!isLerp)
        {
            Transform.Rotation = target;
            return;
        }
        if (overrideLerp) StopRoutine(rotationLerp);
        else if (IsRotating) return;
        rotationLerp = StartRoutine(LerpRotation(target, duration, isIgnoreTimeScale));
    }

    // Each step goes from where the rig is now, so the motion starts fast and lands exactly on
    // the target in the frame in which the progress reaches the duration.
    IEnumerator LerpPosition(Vector3 target, float duration, bool unscaled)
    {
        var progress = 0f;
        while (progress < duration)
        {
            progress += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            var current = Transform.Position;
            Transform.Position = current + (target - current) * Mathf.Clamp01(progress / duration);
            yield return null;
        }
        Transform.Position = target;
    }

    IEnumerator LerpRotation(Quaternion target, float duration, bool unscaled)
    {
        var progress = 0f;
        while (progress < duration)
        {
            progress += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, target, Mathf.Clamp01(progress / duration)));
            yield return null;
        }
        Transform.Rotation = target;
    }

    Camera RequireCamera() => cam ?? throw new InvalidOperationException($"{Name}: {NoCameraMessage}");
}
