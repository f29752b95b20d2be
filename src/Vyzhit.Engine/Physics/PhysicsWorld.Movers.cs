using System.Numerics;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

public sealed partial class PhysicsWorld
{
    private int _wheelPass;

    private void UpdateMovers(float dt)
    {
        var frame = _runtime.Time.FrameCount;
        for (var i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            var link = m.Link;
            if (link == null) continue;
            var body = link.Body;
            var v = (Vector3)body.Velocity;
            // A request made this frame or the one before (or during this step) holds.
            var fresh = m.RequestFrame >= frame - 1;
            var full = fresh && m.RequestFull;
            var want = fresh ? m.Requested : Vector3.Zero;
            var vy = full ? want.Y : v.Y;
            if (body.AffectedByGravity == full) body.AffectedByGravity = !full;
            if (!float.IsNaN(m.JumpSpeed))
            {
                vy = m.JumpSpeed;
                m.JumpSpeed = float.NaN;
            }
            else if (m.StepUp > 0 && m.Grounded && (want.X != 0 || want.Z != 0))
            {
                // Walking into a low ledge: rise over it within a few steps.
                vy = MathF.Max(vy, MathF.Min(m.StepUp / dt * 0.5f, 4f));
            }
            var next = new Vector3(want.X, vy, want.Z);
            if (_lightSolids.Count > 0 && BoxOf(link, out var box) && PushOutOfCrowd(m.gameObject, box, ref next, dt, friction: null)) _shovers.Add(link);
            if (next != v)
            {
                body.Velocity = next;
                if (next.LengthSquared() > 1e-8f) body.SetActivationState(true);
            }
        }
    }

    /// <summary>Ground and ledge tests of the movers from their contacts (no casts).</summary>
    private void ScanGround()
    {
        for (var i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            var link = m.Link;
            if (link == null) continue;
            var body = link.Body;
            var cosLimit = MathF.Cos(Math.Clamp(m.slopeLimit, 0f, 90f) * Deg);
            var feetY = m.Feet.Y;
            var grounded = false;
            var best = Vector3.UnitY;
            var bestY = -2f;
            var stepUp = 0f;
            Vector3 pos = body.Position;
            foreach (var arb in body.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                // Valid now (bits 0-3) or pushed on during the step (bits 4-7): a walking character's
                // ground contact often breaks as it moves on and is found again next step.
                var mask = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
                if (mask == 0) continue;
                var mine1 = arb.Body1 == body;
                for (var k = 0; k < 4; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    ref var c = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
                    // Measured: the stored normal points from body 1 into body 2. Turn it to point at the mover.
                    var n = (Vector3)c.Normal;
                    if (mine1) n = -n;
                    if (n.Y >= cosLimit)
                    {
                        grounded = true;
                        if (n.Y > bestY) { bestY = n.Y; best = n; }
                    }
                    else if (m.stepOffset > 0 && n.Y > -0.2f)
                    {
                        var point = pos + (Vector3)(mine1 ? c.RelativePosition1 : c.RelativePosition2);
                        var h = point.Y - feetY;
                        if (h > 0.02f && h <= m.stepOffset) stepUp = MathF.Max(stepUp, h);
                    }
                }
            }
            m.Grounded = grounded;
            m.GroundNormalValue = grounded ? Vector3.Normalize(best) : Vector3.UnitY;
            m.StepUp = stepUp;
        }
    }

    // ---------------------------------------------------------------- wheels

    private void UpdateWheels(float dt)
    {
        if (_wheels.Count == 0) return;
        _wheelPass++;
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            var link = w.Car?.Link;
            if (link == null || link.Removed)
            {
                var car = w.gameObject.GetComponentInParent<Rigidbody>();
                w.Car = car is { Link: { Removed: false } } ? car : null;
                link = w.Car?.Link;
            }
            if (link == null) { w.HasGround = false; w.SpinRate = 0; continue; }
            if (link.WheelPass != _wheelPass)
            {
                link.WheelPass = _wheelPass;
                link.WheelsGroundedLast = link.WheelsGroundedNow;
                link.WheelsGroundedNow = 0;
            }
            UpdateWheel(w, link, dt);
        }
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (!w.HasPending) continue;
            w.HasPending = false;
            var link = w.Car?.Link;
            if (link == null || link.Removed) continue;
            JVector ji = w.PendingImpulse;
            JVector jp = w.PendingPoint;
            if (w.PendingWake) link.Body.ApplyImpulse(ji, jp, true);
            else PushQuietly(link, ji, jp);
            if (w.PendingGround is { Removed: false } g)
            {
                JVector back = -w.PendingImpulse;
                g.Body.ApplyImpulse(back, jp, true);
            }
            w.PendingGround = null;
        }
    }

    private readonly List<BodyLink> _pushedQuietly = new(4);

    /// <summary>
    /// The springs' push on a car that nobody drives: the same change of velocity as the solver's impulse, but without
    /// its waking the body, which would start the car's count to sleep again at every step and keep a parked car (and
    /// the solver's work on it) awake for ever; at rest it now falls asleep like any other body.
    /// </summary>
    private void PushQuietly(BodyLink link, JVector impulse, JVector point)
    {
        ref var d = ref link.Body.Data;
        var inv = d.InverseMassVector;
        var dv = new JVector(impulse.X * inv.X, impulse.Y * inv.Y, impulse.Z * inv.Z);
        var dw = JVector.Transform(JVector.Cross(point - d.Position, impulse), d.InverseInertiaWorld);
        d.Velocity += dv;
        d.AngularVelocity += dw;
        if (link.QuietPushV == JVector.Zero && link.QuietPushW == JVector.Zero) _pushedQuietly.Add(link);
        link.QuietPushV += dv;
        link.QuietPushW += dw;
    }

    /// <summary>
    /// A car that fell asleep at the start of this step never moved by the pushes given it before the step: they are
    /// taken back, so that it rests with no speed.
    /// </summary>
    private void SettleQuietPushes()
    {
        for (var i = 0; i < _pushedQuietly.Count; i++)
        {
            var link = _pushedQuietly[i];
            if (!link.Removed && !link.Body.IsActive)
            {
                ref var d = ref link.Body.Data;
                d.Velocity -= link.QuietPushV;
                d.AngularVelocity -= link.QuietPushW;
            }
            link.QuietPushV = JVector.Zero;
            link.QuietPushW = JVector.Zero;
        }
        _pushedQuietly.Clear();
    }

    private void UpdateWheel(WheelCollider w, BodyLink link, float dt)
    {
        var body = link.Body;
        var rb = link.Rigidbody!;
        var asleep = !body.IsActive;
        if (asleep && w.motorTorque == 0 && w.HasGround)
        {
            link.WheelsGroundedNow++;
            return; // parked: nothing changes until something wakes the car
        }

        Quaternion rot = body.Orientation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = w.transform.Position;
        var radius = MathF.Max(w.radius, 1e-3f);
        var reach = MathF.Max(w.suspensionDistance, 0f) + radius;

        if (!CastInternal(mount, -up, reach, w.groundMask, false, link, out var hit))
        {
            w.HasGround = false;
            w.Compression = 0;
            // Free wheel: the motor spins it up, the brake stops it.
            var inertia = MathF.Max(0.5f * w.mass * radius * radius, 1e-4f);
            w.SpinRate += w.motorTorque * w.torqueScale / inertia * dt;
            var brake = MathF.Abs(w.brakeTorque * w.torqueScale) / inertia * dt;
            w.SpinRate = MathF.Abs(w.SpinRate) <= brake ? 0 : w.SpinRate - MathF.Sign(w.SpinRate) * brake;
            return;
        }

        var p = hit.point;
        var n = hit.normal;
        var com = (Vector3)body.Position;
        var pointVel = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, p - com);
        var groundLink = hit.collider.Link;
        var groundDynamic = groundLink is { Kind: not BodyKind.Static } && groundLink.Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
        if (groundLink is { Kind: not BodyKind.Static })
        {
            var gb = groundLink.Body;
            pointVel -= (Vector3)gb.Velocity + Vector3.Cross(gb.AngularVelocity, p - (Vector3)gb.Position);
        }

        var compression = reach - hit.distance;
        var compressionSpeed = -Vector3.Dot(pointVel, up);
        var load = MathF.Max(0f, w.spring * compression + w.damper * compressionSpeed);

        // Heading of the wheel on the ground plane.
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.steerAngle * Deg);
        var heading = Vector3.Transform(Vector3.UnitZ, rot * steer);
        var fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = heading;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));

        // Include what gravity adds along the ground this step, so a braked car holds on a slope instead of creeping.
        var g = body.AffectedByGravity ? (Vector3)_world.Gravity * dt : Vector3.Zero;
        var vLong = Vector3.Dot(pointVel + g, fwd);
        var vLat = Vector3.Dot(pointVel + g, side);
        var share = 1f / Math.Max(1, Math.Max(link.WheelsGroundedLast, 1));
        var mLong = EffectiveMass(body, p, fwd) * share;
        var mLat = EffectiveMass(body, p, side) * share;

        var jLong = 0f;
        var jLat = 0f;
        if (!rb.isKinematic)
        {
            // Along the heading: drive, then brake and rolling resistance, which at most stop this wheel's share.
            var jDrive = w.motorTorque * w.torqueScale / radius * dt;
            var vAfter = vLong + jDrive / MathF.Max(mLong, 1e-6f);
            var jResist = (MathF.Abs(w.brakeTorque * w.torqueScale) / radius + w.rollingResistance * load) * dt;
            jResist = MathF.Min(jResist, MathF.Abs(vAfter) * mLong);
            jLong = jDrive - MathF.Sign(vAfter) * jResist;
            // Across: cancel most of the sliding of this wheel's share.
            jLat = -vLat * mLat * 0.9f;
            // Grip: an ellipse of load × friction.
            var maxLong = MathF.Max(w.forwardFriction, 0f) * load * dt;
            var maxLat = MathF.Max(w.sidewaysFriction, 0f) * load * dt;
            var a = maxLong > 0 ? jLong / maxLong : (jLong != 0 ? float.PositiveInfinity : 0);
            var b = maxLat > 0 ? jLat / maxLat : (jLat != 0 ? float.PositiveInfinity : 0);
            var k = MathF.Sqrt(a * a + b * b);
            if (k > 1f)
            {
                if (float.IsInfinity(k)) { jLong = 0; jLat = 0; }
                else { jLong /= k; jLat /= k; }
            }
            // The spring pushes along the ground normal: a pitching body gets no sideways shove from its own springs.
            // Applied after every wheel has looked at the same state of the car: applied one by one, each spring's
            // push would tip the body and the next wheel would read that tipping as sliding.
            w.PendingImpulse = n * (load * dt) + fwd * jLong + side * jLat;
            w.PendingPoint = p;
            // Only the motor wakes the car: waking it again at every step would keep a parked car from ever going to
            // sleep (the springs' push never quite dies away), and a sleeping car costs the solver nothing.
            w.PendingWake = w.motorTorque != 0;
            w.PendingGround = groundDynamic ? groundLink : null;
            w.HasPending = true;
        }

        // Spin follows the ground; a wheel that cannot hold the drive spins faster than it rolls.
        var slip = 0f;
        if (mLong > 0 && !rb.isKinematic)
        {
            var wanted = w.motorTorque * w.torqueScale / radius * dt;
            if (MathF.Abs(wanted) > MathF.Abs(jLong) + 1e-6f) slip = (wanted - jLong) / mLong;
        }
        w.SpinRate = (vLong + slip) / radius;
        w.Compression = MathF.Max(0f, compression);
        w.HasGround = true;
        w.Ground = new WheelHit
        {
            point = p,
            normal = n,
            collider = hit.collider,
            force = load,
            forwardSlip = slip,
            sidewaysSlip = vLat,
            forwardDir = fwd,
            sidewaysDir = side,
        };
        link.WheelsGroundedNow++;
    }

    private static float EffectiveMass(Jitter2.Dynamics.RigidBody body, Vector3 point, Vector3 dir)
    {
        var invMass = 1f / MathF.Max(body.Mass, 1e-6f);
        JVector rc = Vector3.Cross(point - (Vector3)body.Position, dir);
        var irc = JVector.Transform(rc, body.Data.InverseInertiaWorld);
        var denom = invMass + JVector.Dot(rc, irc);
        return denom > 1e-9f ? 1f / denom : 0f;
    }
}
