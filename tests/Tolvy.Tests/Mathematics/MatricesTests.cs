/*
 * Checks how translation, rotation and scale are packed into a matrix, how points and vectors pass
 * through it, and how it is inverted. System.Numerics treats vectors as rows, so the left matrix
 * of a product acts first. Expected values come from applying scale, rotation and translation by
 * hand, or from the library's general inverse.
 */
using System.Numerics;
using Tolvy.Mathematics;
using static Feijian.TestSupport.MathAssert;

namespace Tolvy.Tests.Mathematics;

public class MatricesTests
{
    /// <summary>
    /// The uneven scale and the turn about all three axes make a swapped order of steps show up in
    /// the results.
    /// </summary>
    private static readonly Vector3 Position = V(1f, -2f, 3f);
    private static readonly Quaternion Turn = Rotation.Euler(20f, 70f, -35f);
    private static readonly Vector3 Scale = V(2f, 0.5f, 3f);

    [Fact]
    public void TRS_scales_then_rotates_then_translates()
    {
        Matrix4x4 m = Matrices.TRS(Position, Turn, Scale);
        Vector3 p = V(0.3f, -1.2f, 2f);

        Near(Position + Rotation.Rotate(Turn, Scale * p), Matrices.MultiplyPoint3x4(m, p), 1e-4f);
        // The last column of such a matrix leaves w at 1, so both point methods agree.
        // MultiplyVector leaves out the translation.
        Near(Position + Rotation.Rotate(Turn, Scale * p), Matrices.MultiplyPoint(m, p), 1e-4f);
        Near(Rotation.Rotate(Turn, Scale * p), Matrices.MultiplyVector(m, p), 1e-4f);
        Assert.Equal(Position, m.Translation);
    }

    [Fact]
    public void TRS_composes_parent_after_child_in_row_vector_order()
    {
        // In child * parent the child's move takes the origin to (0, 0, 1) first, and the parent's
        // yaw then turns that to (1, 0, 0).
        Matrix4x4 child = Matrices.TRS(V(0f, 0f, 1f), Quaternion.Identity, Vector3.One);
        Matrix4x4 parent = Matrices.TRS(Vector3.Zero, Rotation.Euler(0f, 90f, 0f), Vector3.One);

        // The child's origin sits 1 ahead of the parent, which faces +x.
        Near(V(1f, 0f, 0f), Matrices.MultiplyPoint3x4(child * parent, Vector3.Zero));
    }

    [Fact]
    public void MultiplyPoint_divides_by_w()
    {
        Matrix4x4 m = Matrix4x4.Identity;
        m.M34 = 1f; // w = z
        m.M44 = 0f;

        // Here w is 2, so (2, 4, 2) becomes (1, 2, 1). The 3x4 form skips the division and returns
        // the point unchanged.
        Near(V(1f, 2f, 1f), Matrices.MultiplyPoint(m, V(2f, 4f, 2f)));
        Near(V(2f, 4f, 2f), Matrices.MultiplyPoint3x4(m, V(2f, 4f, 2f)));
    }

    [Fact]
    public void InverseTRS_undoes_TRS()
    {
        Matrix4x4 inverse = Matrices.InverseTRS(Position, Turn, Scale);
        Matrix4x4 product = Matrices.TRS(Position, Turn, Scale) * inverse;
        Vector3 p = V(-4f, 0.25f, 9f);

        Near(p, Matrices.MultiplyPoint3x4(product, p), 1e-4f);
        Matrix4x4.Invert(Matrices.TRS(Position, Turn, Scale), out Matrix4x4 general);
        Near(Matrices.MultiplyPoint3x4(general, p), Matrices.MultiplyPoint3x4(inverse, p), 1e-4f);
        Near(Matrices.MultiplyPoint3x4(general, p), Matrices.MultiplyPoint3x4(Matrices.Inverse(Matrices.TRS(Position, Turn, Scale)), p), 1e-4f);
    }

    [Fact]
    public void Inverses_of_a_collapsed_scale_stay_finite()
    {
        // A y scale of 0 flattens the space, so no true inverse exists. The local point has y = 0,
        // which is why it can be recovered in full.
        Vector3 flat = V(2f, 0f, 1f);
        Matrix4x4 inverse = Matrices.InverseTRS(Position, Turn, flat);
        Vector3 local = V(0.5f, 0f, -1f);
        Vector3 world = Matrices.MultiplyPoint3x4(Matrices.TRS(Position, Turn, flat), local);

        // The surviving axes still map back; the collapsed one reads as 0.
        Near(local, Matrices.MultiplyPoint3x4(inverse, world), 1e-4f);
        // The general inverse cannot tell which axis collapsed, so it gives the zero matrix
        // instead of a partial answer.
        Assert.Equal(default, Matrices.Inverse(Matrices.TRS(Position, Turn, flat)));
    }
}
