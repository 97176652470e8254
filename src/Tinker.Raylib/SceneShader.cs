/*
 * Compiles one GLSL program, looks up its uniform locations once, and feeds it per frame and per
 * item. Begin must bind the program before SetLighting, SetCamera or SetItem, because uniform
 * writes go to the bound program; End unbinds it. Uniform values stay in the program between
 * draws, so lighting and camera serve many items, while SetItem rewrites the switches that differ
 * from item to item. The caller issues the draw itself after SetItem.
 */
using System.Numerics;

namespace Tinker.Raylib;

/// <summary>
/// The one shader every mesh draws with. Uniforms switch between lit, unlit and alpha-blended,
/// and turn the road's bend on or off per material.
/// </summary>
/// <remarks>
/// Matrices are System.Numerics row-vector matrices (p' = p * M). rlSetUniformMatrix hands GLSL the
/// same matrix, row for row, so the shader multiplies row vectors too (v * M), exactly as the C# side does.
/// </remarks>
sealed unsafe class SceneShader : IDisposable
{
    /// <summary>
    /// The bend shifts world x and y by uBend times the squared forward distance: with uBend.y =
    /// -0.001, a vertex 100 units ahead drops by 10. The distance is taken before the shift, so fog
    /// does not depend on the bend. Normals are transformed with w = 0, which drops any
    /// translation.
    /// </summary>
    const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProjection;
        uniform vec3 uCameraPosition;
        uniform vec3 uCameraForward;
        uniform vec2 uBend;
        uniform int uBends;

        out vec3 fragNormal;
        out vec4 fragColour;
        out vec2 fragTexCoord;
        out float fragDistance;

        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            // Distance along the camera's forward axis; the bend grows with its square.
            float d = dot(world.xyz - uCameraPosition, uCameraForward);
            if (uBends != 0)
            {
                world.x += uBend.x * d * d;
                world.y += uBend.y * d * d;
            }
            fragNormal = (vec4(vertexNormal, 0.0) * uNormalMatrix).xyz;
            fragColour = vertexColor;
            fragTexCoord = vertexTexCoord;
            fragDistance = d;
            gl_Position = world * uViewProjection;
        }
        """;

    /// <summary>
    /// Sun and ambient, then the lightmap, multiply the base colour; fog is mixed in afterwards, so
    /// lighting never tints the fog. With a fog range of 50 to 100, a distance of 75 gives clear =
    /// 0.5, an even mix. The lower limit on the divisor avoids dividing by zero when start equals
    /// end.
    /// </summary>
    const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColour;
        in vec2 fragTexCoord;
        in float fragDistance;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 uTextureST;
        uniform int uLightmapped;
        uniform vec4 uLightmapST;
        uniform vec4 uColour;
        uniform int uLit;
        uniform int uTransparent;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColour;
        uniform vec3 uSkyColour;
        uniform vec3 uGroundColour;
        uniform int uFog;
        uniform vec3 uFogColour;
        uniform vec2 uFogRange;

        out vec4 finalColor;

        void main()
        {
            // Mesh v runs up from the image's bottom edge; textures arrive top row first.
            vec2 uv = fragTexCoord * uTextureST.xy + uTextureST.zw;
            vec4 colour = fragColour * uColour * texture(texture0, vec2(uv.x, 1.0 - uv.y));
            if (uLit != 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 ambient = mix(uGroundColour, uSkyColour, n.y * 0.5 + 0.5);
                float sun = max(dot(n, -uSunDirection), 0.0);
                colour.rgb *= ambient + uSunColour * sun;
            }
            if (uLightmapped != 0)
            {
                vec2 baked = fragTexCoord * uLightmapST.xy + uLightmapST.zw;
                colour.rgb *= texture(texture1, vec2(baked.x, 1.0 - baked.y)).rgb;
            }
            if (uFog != 0)
            {
                float clear = clamp((uFogRange.y - fragDistance) / max(uFogRange.y - uFogRange.x, 0.0001), 0.0, 1.0);
                colour.rgb = mix(uFogColour, colour.rgb, clear);
            }
            if (uTransparent == 0) colour.a = 1.0;
            finalColor = colour;
        }
        """;

    readonly Shader shader;
    /// <summary>
    /// Locations belong to this linked program and stay valid until it is unloaded, so no draw has
    /// to search by name.
    /// </summary>
    readonly int model, normalMatrix, viewProjection, cameraPosition, cameraForward, bend, bends;
    readonly int texture, lightmap, textureST, lightmapped, lightmapST, colour, lit, transparent, sunDirection, sunColour, skyColour, groundColour, fog, fogColour, fogRange;

    public SceneShader()
    {
        shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib hands back its default shader when compiling fails, and that one passes the
        // validity check, so the id is compared as well.
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The scene shader did not compile (GLSL 330 needed).");
        model = Location("uModel");
        normalMatrix = Location("uNormalMatrix");
        viewProjection = Location("uViewProjection");
        cameraPosition = Location("uCameraPosition");
        cameraForward = Location("uCameraForward");
        bend = Location("uBend");
        bends = Location("uBends");
        texture = Location("texture0");
        lightmap = Location("texture1");
        textureST = Location("uTextureST");
        lightmapped = Location("uLightmapped");
        lightmapST = Location("uLightmapST");
        colour = Location("uColour");
        lit = Location("uLit");
        transparent = Location("uTransparent");
        sunDirection = Location("uSunDirection");
        sunColour = Location("uSunColour");
        skyColour = Location("uSkyColour");
        groundColour = Location("uGroundColour");
        fog = Location("uFog");
        fogColour = Location("uFogColour");
        fogRange = Location("uFogRange");
    }

    /// <summary>
    /// Gives -1 for a uniform the program does not use; OpenGL ignores writes to that location.
    /// </summary>
    int Location(string name) => RL.GetShaderLocation(shader, name);

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public void End() => Rlgl.DisableShader();

    public void SetLighting(in LightingState lighting)
    {
        // A direction shorter than about 1e-6 cannot be normalised reliably, so it becomes
        // straight down. The fragment shader negates the vector, so (0, -1, 0) gives upward
        // normals the full sun.
        var sun = lighting.SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lighting.SunDirection) : -Vector3.UnitY;
        Vec3(sunDirection, sun);
        Vec3(sunColour, Rgb(lighting.SunColour));
        Vec3(skyColour, Rgb(lighting.SkyColour));
        Vec3(groundColour, Rgb(lighting.GroundColour));
        Int(fog, lighting.FogEnabled ? 1 : 0);
        Vec3(fogColour, Rgb(lighting.FogColour));
        // X is where fog starts and Y where it is complete, both measured along the camera's
        // forward axis.
        var range = new Vector2(lighting.FogStart, lighting.FogEnd);
        Rlgl.SetUniform(fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        var offset = new Vector2(lighting.BendOffset.X, lighting.BendOffset.Y);
        Rlgl.SetUniform(bend, &offset, (int)ShaderUniformDataType.Vec2, 1);
        // Samplers take texture slot numbers, not texture ids; 0 and 1 must match the slots
        // SetItem binds.
        Int(texture, 0);
        Int(lightmap, 1);
    }

    /// <summary>
    /// Position and forward must describe the same camera as the matrix. Forward should have unit
    /// length: at length 2 the distance doubles, which brings fog closer and makes the bend four
    /// times as strong.
    /// </summary>
    public void SetCamera(in Matrix4x4 viewProjectionMatrix, Vector3 position, Vector3 forward)
    {
        Matrix(viewProjection, viewProjectionMatrix);
        Vec3(cameraPosition, position);
        Vec3(cameraForward, forward);
    }

    public void SetItem(in Matrix4x4 world, in Matrix4x4 normalWorld, Material material, uint textureId, uint lightmapId, Vector4 lightmapScaleOffset)
    {
        Matrix(model, world);
        Matrix(normalMatrix, normalWorld);
        var c = material.Colour.ToVector4();
        Rlgl.SetUniform(colour, &c, (int)ShaderUniformDataType.Vec4, 1);
        // Lit and transparent exclude each other, so a transparent material gets no sun or ambient
        // light. Anything not transparent has its alpha forced to 1 in the shader.
        Int(lit, material.Shader == ShaderKind.Lit ? 1 : 0);
        Int(transparent, material.Shader == ShaderKind.Transparent ? 1 : 0);
        Int(bends, material.Bends ? 1 : 0);
        // XY scales and ZW offsets the mesh's coordinates: (2, 2, 0.5, 0) takes u = 0.25 to 1.0.
        var st = material.TextureScaleOffset;
        Rlgl.SetUniform(textureST, &st, (int)ShaderUniformDataType.Vec4, 1);
        // Written for every item, zero included, or an item without a lightmap would inherit the
        // flag of the one before. An id of 0 means no lightmap.
        Int(lightmapped, lightmapId != 0 ? 1 : 0);
        if (lightmapId != 0)
        {
            Rlgl.SetUniform(lightmapST, &lightmapScaleOffset, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(lightmapId);
        }
        // Slot 0 is selected last, so the base texture does not replace the lightmap in slot 1,
        // and slot 0 is left active for whatever binds next.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
    }

    /// <summary>
    /// Drops alpha, which the lighting and fog uniforms have no room for.
    /// </summary>
    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// The value arrives as a by-value parameter, so its address can be taken without pinning.
    /// </summary>
    static void Vec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    static void Int(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    static void Matrix(int location, in Matrix4x4 value) => Rlgl.SetUniformMatrix(location, value);

    public void Dispose() => RL.UnloadShader(shader);
}
