using System.Numerics;
using Raylib_cs;

namespace VoskarGame.Desktop.Render;

/// <summary>One compiled lighting program and the places of its uniforms.</summary>
internal sealed unsafe class LitProgram
{
    public Shader Shader;
    public int ViewPos, Ambient, SunDir, SunColor, LightVP, ShadowTexel, SpotPos, SpotDir, SpotColor, SpotCone, SpotRange, SpotOn,
        LampCount, LampPos, LampColor, LampDir, FogColor, FogDistance, ViewTexel, LocalPos, LocalVP,
        TorchVP, GrainSeed, RimOn, BakedOn, BakedColor;

    /// <summary>The last value handed to <c>bakedOn</c> (−1 for none yet this frame).</summary>
    public int BakedOnSet = -1;

    /// <summary>
    /// The lamps last handed to the program (a key of their indices), so a draw with the same lamps sets nothing.
    /// </summary>
    public long LampKey = -1;

    /// <summary>The rim switch (−1 unknown) and the sun's colour last handed over, likewise.</summary>
    public int RimSet = -1;
    public Vector3 SunSet;

    public static LitProgram Compile(bool vertexLit, int shadowMode, int lamps, bool lampShadow, bool torchShadow,
        bool torchOff)
    {
        var (vs, fs) = Shaders.Lit(vertexLit, shadowMode, lamps, lampShadow, torchShadow, torchOff);
        var sh = Load(vs, fs, "lighting");
        sh.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(sh, "shadowMap");
        // The key light's map rides in the emission slot, which no surface uses.
        sh.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(sh, "localMap");
        // And the torch's in the normal map's slot, which none uses either.
        sh.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(sh, "torchMap");
        int L(string n) => Raylib.GetShaderLocation(sh, n);
        return new LitProgram
        {
            Shader = sh,
            ViewPos = L("viewPos"),
            Ambient = L("ambient"),
            SunDir = L("sunDir"),
            SunColor = L("sunColor"),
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
            LocalPos = L("localPos"),
            LocalVP = L("localVP"),
            TorchVP = L("torchVP"),
            GrainSeed = L("grainSeed"),
            RimOn = L("rimOn"),
            BakedOn = L("bakedOn"),
            BakedColor = L("bakedColor"),
        };
    }

    public static Shader Load(string vs, string fs, string what)
    {
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        // On failure raylib can hand back its default shader, which passes the validity test, so
        // the id is compared too.
        if (!Raylib.IsShaderValid(sh) || sh.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {what} shader did not compile or link (see the log above)");
        return sh;
    }

    /// <summary>
    /// The value stays in this program until set again; other variants don't see it.
    /// </summary>
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    public void SetF(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void SetI(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
}
