using System.Numerics;
using Raylib_cs;

namespace VoskarGame.Desktop.Render;

/// <summary>One compiled lighting program and the places of its uniforms.</summary>
internal sealed unsafe class LitProgram
{
    public Shader Shader;
    public int ViewPos, Ambient, SunDir, SunColor, ShadowMode, LightVP, ShadowTexel, SpotPos, SpotDir, SpotColor, SpotCone, SpotRange, SpotOn,
        LampCount, LampPos, LampColor, LampDir, FogColor, FogDistance, ViewTexel, LocalOn, LocalPos, LocalVP, BakedOn,
        BakedColor;

    /// <summary>The last value handed to <c>bakedOn</c> (−1 for none yet this frame).</summary>
    public int BakedOnSet = -1;

    /// <summary>
    /// The lamps last handed to the program (a key of their indices), so a draw with the same lamps sets nothing.
    /// </summary>
    public long LampKey = -1;

    public static LitProgram Compile(bool vertexLit, int shadowMode, int lamps)
    {
        var (vs, fs) = Shaders.Lit(vertexLit, shadowMode, lamps);
        var sh = Load(vs, fs, "lighting");
        sh.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(sh, "shadowMap");
        // The key light's map rides in the emission slot, which no surface uses.
        sh.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(sh, "localMap");
        int L(string n) => Raylib.GetShaderLocation(sh, n);
        return new LitProgram
        {
            Shader = sh,
            ViewPos = L("viewPos"),
            Ambient = L("ambient"),
            SunDir = L("sunDir"),
            SunColor = L("sunColor"),
            ShadowMode = L("shadowMode"),
            LightVP = L("lightVP"),
            ShadowTexel = L("shadowTexel"),
            SpotPos = L("spotPos"),
            SpotDir = L("spotDir"),
            SpotColor =
                L("spotColor"),
            SpotCone = L("spotCone"),
            SpotRange = L("spotRange"),
            SpotOn = L("spotOn"),
            LampCount = L("lampCount"),
            LampPos = L("lampPos"),
            LampColor = L("lampColor"),
            LampDir = L("lampDir"),
            FogColor = L("fogColor"),
            FogDistance = L("fogDistance"),
            ViewTexel = L("viewTexel"),
            LocalOn = L("localOn"),
            LocalPos = L("localPos"),
            LocalVP = L("localVP"),
            BakedOn = L("bakedOn"),
            BakedColor = L("bakedColor"),
        };
    }

    public static Shader Load(string vs, string fs, string what)
    {
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {what} shader did not compile or link (see the log above)");
        return sh;
    }

    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    public void SetF(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void SetI(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
}
