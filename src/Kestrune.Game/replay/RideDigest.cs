using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Game;

/// <summary>
/// A fingerprint of how a ride ended: its score, crash tick and length, the world speed, the rig
/// and the bike, and every car of the traffic with its place and turn, all bit for bit. A replay
/// that ends with the same digest ended exactly as the ride it was recorded from.
/// </summary>
public static class RideDigest
{
    public static byte[] Compute(int score, int crashTick, int ticks, GameObject? rig, GameObject? bike, GameObject? traffic)
    {
        var hash = new Sha256();
        var b = new byte[4];
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            hash.Append(b);
        }
        void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));
        void Vector(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
        void Pose(Transform t)
        {
            Vector(t.LocalPosition);
            var q = t.LocalRotation;
            Float(q.X); Float(q.Y); Float(q.Z); Float(q.W);
        }
        // the traffic's children (single cars and pair roots), and the cars of each pair
        void Vehicle(GameObject go)
        {
            hash.Append(Encoding.UTF8.GetBytes(go.Name));
            Int(go.ActiveSelf ? 1 : 0);
            Pose(go.Transform);
        }
        void Traffic(GameObject root)
        {
            Int(root.ChildCount);
            for (int i = 0; i < root.ChildCount; i++)
            {
                var vehicle = root.GetChild(i);
                Vehicle(vehicle);
                for (int j = 0; j < vehicle.ChildCount; j++)
                    if (vehicle.GetChild(j).Tag == Tags.Car) Vehicle(vehicle.GetChild(j));
            }
        }

        Int(score);
        Int(crashTick);
        Int(ticks);
        Float(CameraMovement.Speed);
        if (rig is not null) Pose(rig.Transform);
        if (bike is not null)
        {
            Vector(bike.Transform.Position);
            Pose(bike.Transform);
        }
        if (traffic is not null) Traffic(traffic);
        return hash.GetHashAndReset();
    }
}
