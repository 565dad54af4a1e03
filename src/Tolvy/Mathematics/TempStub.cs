/*
 * Builds quaternions from Euler angles given in degrees.
 */
namespace Tolvy.Mathematics;
public sealed class RandomSource { public RandomSource(int seed) {} public RandomSource() {} }
public static class Rotation {
  public static Vector3 ToEuler(Quaternion q) => default;
  /// <summary>
  /// Roll about z applies first, then x, then y; (0, 90, 0) turns +z to +x.
  /// </summary>
  public static Quaternion Euler(Vector3 e) => Quaternion.CreateFromYawPitchRoll(e.Y*MathF.PI/180, e.X*MathF.PI/180, e.Z*MathF.PI/180);
  public static Quaternion LookRotation(Vector3 f, Vector3 u) => Quaternion.Identity;
}
