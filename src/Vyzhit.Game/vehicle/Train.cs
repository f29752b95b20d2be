using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The train: once started (its start lever, a tap on the train) it runs at its set velocity for as long as the fire
/// burns at 10 or more.
/// </summary>
public class train : Component, IFixedStep, ITapped
{
    public const float FireNeeded = 10f;

    public float trainspeedx, trainspeedy, trainspeedz;
    public int trainstart;

    protected override void Alive() => trainstart = 0;

    /// <summary>The start control.</summary>
    public void strtbt() => trainstart = 1;

    public void Tapped() => strtbt();

    public void FixedStep()
    {
        if (firetimed.firelife >= FireNeeded && trainstart == 1)
            transform.Position += new Vector3(trainspeedx, trainspeedy, trainspeedz) * Time.DeltaTime;
        if (firetimed.firelife < FireNeeded) trainstart = 0;
    }
}

/// <summary>The volume on the train that carries the player along while they stand in it.</summary>
public class traintrig : Component, ITriggerStay, ITriggerExit
{
    /// <summary>What is carried (the player) and what carries it (the train).</summary>
    public Transform? child, parent;

    public void TriggerStay(GameObject other)
    {
        if (child == null || parent == null) return;
        if (other.CompareTag(Tags.Player))
        {
            if (child.Parent != parent) child.SetParent(parent, true);
            return;
        }
        Release();
    }

    public void TriggerExit(GameObject other)
    {
        if (other.CompareTag(Tags.Player)) Release();
    }

    // Only what this volume attached is let go: the player seated in the car is the car's.
    private void Release()
    {
        if (child != null && parent != null && child.Parent == parent) child.SetParent(null, true);
    }
}

/// <summary>
/// A platform swinging along its own x axis by a fixed step each frame: its marker cube past 1 sends it back, past −1
/// forward again. The cube's x is read where the platform stands: in its parent's space, so a platform hung at any
/// place of the map swings about its rig (a root platform reads the world's x).
/// </summary>
public class platform : Component, IFrame
{
    public const float Step = 0.1f;

    public Vector3 movement = new(-Step, 0f, 0f);
    public Transform? cube;

    public void Frame()
    {
        if (cube != null)
        {
            var at = cube.Position;
            if (transform.Parent != null) at = transform.Parent.InverseTransformPoint(at);
            var x = at.X;
            if (x > 1f) movement = new Vector3(-Step, 0f, 0f);
            else if (x < -1f) movement = new Vector3(Step, 0f, 0f);
        }
        transform.LocalPosition += Vector3.Transform(movement, transform.LocalRotation);
    }
}
