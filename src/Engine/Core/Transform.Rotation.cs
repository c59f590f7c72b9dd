using System.Numerics;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Core;

/// <summary>
/// The local rotation, with two cheap forms for turns about the view axis. A turn set by
/// <see cref="SetLocalRotationZ(float)"/> keeps its angle and builds the quaternion only when it is read; a leaf turned
/// by a spinner reads its angle from the loop's spinner batch, so the frame's turn writes nothing here at all.
/// Either way the matrix of a plain Z turn comes straight from the angle.
/// </summary>
public partial class Transform
{
    // Set by SetLocalRotationZ: the quaternion is built when read (pending), and the angle describes the rotation
    // until the next other write (valid).
    private bool _zTurnPending;
    private bool _zTurnValid;
    private bool _zTurnFromIdentity;
    private float _zTurnRadians;
    private Quaternion _zTurnStart = Quaternion.Identity;

    // Set while a spinner's batch entry turns this leaf. The turn shows from the batch's next pass on; until then
    // the transform's own rotation stands.
    private SpinnerBatch? _turnBatch;
    private int _turnSlot;
    private int _turnSince;
    private int _worldEpoch;
    private bool _turnFromIdentity;
    private Quaternion _turnStart = Quaternion.Identity;

    public Quaternion LocalRotation
    {
        get
        {
            if (FollowingTurn)
            {
                return ZTurn(_turnFromIdentity, _turnStart, _turnBatch!.RadiansAt(_turnSlot));
            }

            if (_zTurnPending)
            {
                _localRotation = ZTurn(_zTurnFromIdentity, _zTurnStart, _zTurnRadians);
                _zTurnPending = false;
            }

            return _localRotation;
        }

        set
        {
            StopFollowingTurn();
            _localRotation = Quaternion.Normalize(value);
            _zTurnPending = false;
            _zTurnValid = false;
            MarkDirtyInPlace();
        }
    }

    private bool FollowingTurn => _turnBatch is not null && _turnBatch.Epoch != _turnSince;

    /// <summary>Sets the local rotation to a turn of <paramref name="radians"/> about the view (Z) axis.</summary>
    public void SetLocalRotationZ(float radians)
    {
        StopFollowingTurn();
        SetZTurn(true, Quaternion.Identity, radians);
        MarkDirtyInPlace();
    }

    /// <summary>Sets the local rotation to <paramref name="start"/> followed by a turn of <paramref name="radians"/> about Z.</summary>
    public void SetLocalRotationZ(Quaternion start, float radians)
    {
        StopFollowingTurn();
        SetZTurn(start == Quaternion.Identity, start, radians);
        MarkDirtyInPlace();
    }

    /// <summary>Writes the current rotation into the stored field, for code that reads the authored fields directly.</summary>
    internal void SettleRotation() => _localRotation = LocalRotation;

    /// <summary>
    /// Lets a batch entry turn this transform: from the batch's next pass the rotation is <paramref name="start"/>
    /// turned by the entry's angle. Refused when children would need marking on every turn, or another entry has it.
    /// </summary>
    internal bool FollowTurn(SpinnerBatch batch, int slot, Quaternion start)
    {
        if (_turnBatch is not null || _children.Count != 0)
        {
            return false;
        }

        _turnBatch = batch;
        _turnSlot = slot;
        _turnSince = batch.Epoch;
        _worldEpoch = batch.Epoch;
        _turnStart = start;
        _turnFromIdentity = start == Quaternion.Identity;
        _drawWatch.Changed();
        return true;
    }

    internal void MoveTurnSlot(int slot)
    {
        _turnSlot = slot;
        _drawWatch.Changed();
    }

    /// <summary>Keeps the rotation the batch gave last and takes it back as the transform's own.</summary>
    internal void StopFollowingTurn()
    {
        var batch = _turnBatch;
        if (batch is null)
        {
            return;
        }

        var turns = unchecked(batch.Epoch - _turnSince);
        if (turns != 0)
        {
            SetZTurn(_turnFromIdentity, _turnStart, batch.RadiansAt(_turnSlot));
            _version = unchecked(_version + turns);
            _worldDirty = true;
        }

        _turnBatch = null;
        _drawWatch.Changed();
        batch.FollowerLeft(_turnSlot, this);
    }

    private void SetZTurn(bool fromIdentity, Quaternion start, float radians)
    {
        _zTurnRadians = radians;
        _zTurnStart = start;
        _zTurnFromIdentity = fromIdentity;
        _zTurnPending = true;
        _zTurnValid = true;
    }

    /// <summary>
    /// The local X and Y axes as the local matrix holds them (rotated and scaled), for code that maps the flat plane
    /// of a sprite without the rest of the matrix. A plain turn about Z gives them straight from its angle.
    /// </summary>
    public void GetLocalAxes(out Vector3 axisX, out Vector3 axisY)
    {
        var s = _localScale;
        var batch = _turnBatch;
        float radians;
        if (batch is not null && batch.Epoch != _turnSince)
        {
            if (!_turnFromIdentity)
            {
                GeneralAxes(s, out axisX, out axisY);
                return;
            }

            radians = batch.RadiansAt(_turnSlot);
        }
        else if (_zTurnValid && _zTurnFromIdentity)
        {
            radians = _zTurnRadians;
        }
        else
        {
            GeneralAxes(s, out axisX, out axisY);
            return;
        }

        var (sin, cos) = MathF.SinCos(radians);
        axisX = new Vector3(cos * s.X, sin * s.X, 0f);
        axisY = new Vector3(-sin * s.Y, cos * s.Y, 0f);
    }

    /// <summary>
    /// Whether a spinner turns this transform about Z from no rotation, so that its angle is all that moves between
    /// other changes: then <paramref name="angle"/> reads the angle, and <paramref name="steadyVersion"/> stays the same
    /// until something else changes (position, scale, parent, a written rotation). Lets a drawer keep the rest.
    /// </summary>
    public bool TryGetSpinnerTurn(out SpinnerAngle angle, out int steadyVersion)
    {
        var batch = _turnBatch;
        if (batch is not null && _turnFromIdentity && batch.Epoch != _turnSince)
        {
            angle = new SpinnerAngle(batch, _turnSlot);
            steadyVersion = _version;
            return true;
        }

        angle = default;
        steadyVersion = 0;
        return false;
    }

    private void GeneralAxes(Vector3 s, out Vector3 axisX, out Vector3 axisY)
    {
        var m = Matrix4x4.CreateFromQuaternion(LocalRotation);
        axisX = new Vector3(m.M11, m.M12, m.M13) * s.X;
        axisY = new Vector3(m.M21, m.M22, m.M23) * s.Y;
    }

    private Matrix4x4 LocalRotationMatrix()
    {
        if (FollowingTurn && _turnFromIdentity)
        {
            return ZTurnMatrix(_turnBatch!.RadiansAt(_turnSlot));
        }

        if (!FollowingTurn && _zTurnValid && _zTurnFromIdentity)
        {
            return ZTurnMatrix(_zTurnRadians);
        }

        return Matrix4x4.CreateFromQuaternion(LocalRotation);
    }

    private static Matrix4x4 ZTurnMatrix(float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Matrix4x4(
            cos, sin, 0f, 0f,
            -sin, cos, 0f, 0f,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f);
    }

    // Built exactly as a plain LocalRotation write of start * turn would store it.
    private static Quaternion ZTurn(bool fromIdentity, Quaternion start, float radians)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        return Quaternion.Normalize(fromIdentity ? turn : start * turn);
    }
}
