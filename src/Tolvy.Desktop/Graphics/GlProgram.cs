/*
 * Turns a linked GL program into a table of uniform locations that drawing code can use without
 * looking up names again. Reflect is the way in: it walks the active uniforms, offers each one to
 * TakeEngineUniform, and turns those it declines into Materials entries when their type is
 * supported. Samplers also get a texture unit, written into the program at that moment. Afterwards
 * the locations and Materials stay fixed, and ViewStamp is the one value that outside code can
 * change.
 */
using Silk.NET.OpenGL;
using Tolvy.Rendering;

namespace Tolvy.Desktop.Graphics;

/// <summary>
/// A linked program with its uniform locations found once at link time: the engine's per-camera and
/// per-draw values by fixed name, every other uniform as a material value by property id. Samplers
/// get their own texture unit, from unit 7 up (the window library uses the low units).
/// </summary>
internal sealed class GlProgram
{
    public const int FirstTextureUnit = 7;

    /// <summary>
    /// Location is never negative here, because Reflect drops uniforms without one. Unit is -1 for
    /// everything except the two sampler kinds.
    /// </summary>
    public readonly record struct MaterialUniform(int PropertyId, int Location, GlUniformKind Kind, int Unit);

    /// <summary>
    /// Private so that an instance comes from Reflect, which fills in the locations after
    /// construction.
    /// </summary>
    private GlProgram(uint handle, bool isErrorProgram)
    {
        Handle = handle;
        IsErrorProgram = isErrorProgram;
    }

    public uint Handle { get; }

    /// <summary>The magenta stand-in used when a pass failed to compile.</summary>
    public bool IsErrorProgram { get; }

    /// <summary>The view-constants stamp last uploaded into this program.</summary>
    public int ViewStamp { get; set; } = -1;

    /// <summary>
    /// These locations stay -1 when the shader does not use the uniform. GL silently ignores an
    /// upload to location -1, so a missing one does not raise an error.
    /// </summary>
    public int ObjectToWorld { get; private set; } = -1;
    public int WorldToObject { get; private set; } = -1;
    public int MatrixV { get; private set; } = -1;
    public int MatrixP { get; private set; } = -1;
    public int MatrixVP { get; private set; } = -1;
    public int MatrixInvVP { get; private set; } = -1;
    public int CameraPosition { get; private set; } = -1;
    public int ScreenParams { get; private set; } = -1;
    public int ClipPlanes { get; private set; } = -1;
    public int Time { get; private set; } = -1;
    public int SunDirection { get; private set; } = -1;
    public int SunColor { get; private set; } = -1;
    public int AmbientColor { get; private set; } = -1;
    public int SkyZenithColor { get; private set; } = -1;
    public int SkyHorizonColor { get; private set; } = -1;
    public int SkyGroundColor { get; private set; } = -1;
    public int SunDisc { get; private set; } = -1;

    /// <summary>
    /// Kept in the order GL lists the active uniforms, with engine uniforms and unsupported types
    /// left out.
    /// </summary>
    public MaterialUniform[] Materials { get; private set; } = Array.Empty<MaterialUniform>();

    /// <summary>Reads the uniforms of a linked program and fixes each sampler's unit.</summary>
    public static GlProgram Reflect(GL gl, uint handle, bool isErrorProgram)
    {
        var program = new GlProgram(handle, isErrorProgram);
        gl.GetProgram(handle, ProgramPropertyARB.ActiveUniforms, out int count);
        var materials = new List<MaterialUniform>(count);
        int unit = FirstTextureUnit;
        // Uniform1 writes to the program in use, so this one must be current before any sampler
        // unit is set.
        gl.UseProgram(handle);
        for (uint i = 0; i < count; i++)
        {
            string name = gl.GetActiveUniform(handle, i, out int size, out UniformType type);
            // Built-in uniforms have no location that can be set.
            if (name.StartsWith("gl_", StringComparison.Ordinal)) continue;
            // Arrays report "name[0]"; material values are single, so the first element stands for it.
            if (name.EndsWith("[0]", StringComparison.Ordinal)) name = name[..^3];
            int location = gl.GetUniformLocation(handle, name);
            // An active uniform can still lack a location, for example a member of a uniform
            // block.
            if (location < 0) continue;
            // Engine names are taken first, so they never become material values and a material
            // property of the same name cannot reach them.
            if (program.TakeEngineUniform(name, location)) continue;
            GlUniformKind? kind = type switch
            {
                UniformType.Float => GlUniformKind.Float,
                UniformType.Int or UniformType.Bool => GlUniformKind.Int,
                UniformType.FloatVec2 => GlUniformKind.Vec2,
                UniformType.FloatVec3 => GlUniformKind.Vec3,
                UniformType.FloatVec4 => GlUniformKind.Vec4,
                UniformType.FloatMat4 => GlUniformKind.Mat4,
                UniformType.Sampler2D => GlUniformKind.Sampler2D,
                UniformType.Sampler3D => GlUniformKind.Sampler3D,
                _ => null,
            };
            // Other types, such as mat3 or a cube sampler, get no entry and so are not filled from
            // materials.
            if (kind is not GlUniformKind k) continue;
            int samplerUnit = -1;
            if (k is GlUniformKind.Sampler2D or GlUniformKind.Sampler3D)
            {
                // Only samplers use up units: for a float, a 2D sampler, a vec4 and a 3D sampler,
                // the units are -1, 7, -1 and 8.
                samplerUnit = unit++;
                // The unit is stored in the program object and survives program switches, so a
                // draw only has to bind its texture to that unit.
                gl.Uniform1(location, samplerUnit);
            }
            materials.Add(new MaterialUniform(ShaderProperty.ToId(name), location, k, samplerUnit));
        }
        // Leaves no program current. GlStateCache does not see this change, so its remembered
        // program handle no longer describes GL after a reflection.
        gl.UseProgram(0);
        program.Materials = materials.ToArray();
        return program;
    }

    /// <summary>
    /// Returns true when the name is an exact, case-sensitive match and its location was stored. A
    /// new engine uniform needs both a property and a case here; without the case it would be
    /// listed as a material value.
    /// </summary>
    private bool TakeEngineUniform(string name, int location)
    {
        switch (name)
        {
            case GlslLibrary.ObjectToWorld: ObjectToWorld = location; return true;
            case GlslLibrary.WorldToObject: WorldToObject = location; return true;
            case GlslLibrary.MatrixV: MatrixV = location; return true;
            case GlslLibrary.MatrixP: MatrixP = location; return true;
            case GlslLibrary.MatrixVP: MatrixVP = location; return true;
            case GlslLibrary.MatrixInvVP: MatrixInvVP = location; return true;
            case GlslLibrary.CameraPosition: CameraPosition = location; return true;
            case GlslLibrary.ScreenParams: ScreenParams = location; return true;
            case GlslLibrary.ClipPlanes: ClipPlanes = location; return true;
            case GlslLibrary.Time: Time = location; return true;
            case GlslLibrary.SunDirection: SunDirection = location; return true;
            case GlslLibrary.SunColor: SunColor = location; return true;
            case GlslLibrary.AmbientColor: AmbientColor = location; return true;
            case GlslLibrary.SkyZenithColor: SkyZenithColor = location; return true;
            case GlslLibrary.SkyHorizonColor: SkyHorizonColor = location; return true;
            case GlslLibrary.SkyGroundColor: SkyGroundColor = location; return true;
            case GlslLibrary.SunDisc: SunDisc = location; return true;
            default: return false;
        }
    }
}
