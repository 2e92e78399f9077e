/*
 * Checks that lit meshes look the same with fog switched off as with fog too far away to touch
 * them. One host draws a plain, a textured and a glossy mesh, takes a screenshot with fog on,
 * switches RenderSettings.fog off and takes another. Nothing else in the scene changes between the
 * two, so a differing pixel comes from the switch.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Window.Tests;

public class LitShaderTests
{
    [WindowFact]
    public void SceneWithoutFog_LooksExactlyAsWithAFogThatReachesNothing()
    {
        // Without fog the lit meshes are drawn by shaders that leave the fog out: they must give the very pixels of
        // the fog shaders whose fog starts beyond everything.
        using var host = new WindowHost(new WindowHostOptions { Width = 270, Height = 480, Audio = false, VSync = false, Antialiasing = false });
        WindowTests.MainCamera(new Vector3(0, 6, -9), new Vector3(0, 0, 2), new Color(0.55f, 0.78f, 0.95f));
        new GameObject("Sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50, -30, 0);
        // Point filtering keeps the edges of the squares hard, so a shift in the texture
        // coordinates would show as changed pixels.
        var checker = new Texture2D(8, 8) { filterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : new Color(0.3f, 0.6f, 0.2f));
        checker.Apply();
        Thing(Primitives.Cube(), new Material(Shader.Lit) { color = new Color(0.9f, 0.2f, 0.1f) }, new Vector3(-1.5f, 0.5f, 2));
        Thing(Primitives.Sphere(), new Material(Shader.Lit) { color = Color.white, mainTexture = checker }, new Vector3(1.5f, 0.5f, 2));
        var glossy = new Material(Shader.Lit) { color = new Color(0.2f, 0.4f, 0.9f) };
        glossy.SetFloat("_Glossiness", 0.8f);
        Thing(Primitives.Cylinder(1f, 0.4f), glossy, new Vector3(0, 0, 0));
        // The meshes lie within about 15 units of the camera, far short of the 5000 where the fog
        // starts.
        RenderSettings.fogStartDistance = 5000;
        RenderSettings.fogEndDistance = 6000;

        RenderSettings.fog = true;
        host.RunFrames(2);
        var withFog = Screenshot.Take(host, "lit-fog-beyond").Pixels.GetPixels();
        RenderSettings.fog = false;
        host.RunFrames(1);
        var without = Screenshot.Take(host, "lit-no-fog").Pixels.GetPixels();

        Assert.Equal(withFog.Length, without.Length);
        // Compared as 8-bit channels with no tolerance: a single step in one channel counts as a
        // difference.
        var differing = Enumerable.Range(0, withFog.Length).Count(i => withFog[i].ToRgba32() != without[i].ToRgba32());
        Assert.Equal(0, differing);
        // Without this, two blank pictures would pass as equal.
        Assert.True(withFog.Select(c => c.ToRgba32()).Distinct().Count() > 20, "the scene drew something");
    }

    private static void Thing(Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(mesh.name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
