/*
 * Checks that letting the frame's clear take the stencil along leaves the picture unchanged. One
 * still scene is drawn with host.ClearsStencil off and then on; each time a mark is put in the
 * stencil buffer through raw OpenGL calls, one frame runs and the middle stencil byte is read
 * back. Screenshots of both states are then compared pixel by pixel. The OpenGL functions are
 * looked up only once the WindowHost has opened its window.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Window.Tests;

public class FrameClearTests
{
    private const uint GlStencilBufferBit = 0x400;
    private const uint GlStencilIndex = 0x1901;
    private const uint GlUnsignedByte = 0x1401;
    /// <summary>
    /// Any value but 0 would do: a byte that outlived the frame must differ from one cleared to 0.
    /// </summary>
    private const byte Marked = 0x5A;

    /// <summary>
    /// Marshal builds the native call from this signature alone, so it has to match glClearStencil.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ClearStencilFn(int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ClearFn(uint mask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ReadPixelsFn(int x, int y, int width, int height, uint format, uint type, ref byte pixel);

    [WindowFact]
    public void FrameClear_TakesTheStencilWithTheDepth_AndDrawsExactlyTheSamePixels()
    {
        // A depth-only clear of a 24 + 8 bit depth buffer makes the software rasteriser keep every word's stencil
        // byte (a read and a masked write per pixel): the frame's clear takes the stencil too, which nothing draws
        // with, so the picture stays the same.
        using var host = new WindowHost(new WindowHostOptions { Width = 270, Height = 480, Audio = false, VSync = false, Antialiasing = false });
        Assert.True(SystemGl.TryLoader(out var lookUp));
        var clearStencil = Marshal.GetDelegateForFunctionPointer<ClearStencilFn>(lookUp("glClearStencil"));
        var clear = Marshal.GetDelegateForFunctionPointer<ClearFn>(lookUp("glClear"));
        var readPixels = Marshal.GetDelegateForFunctionPointer<ReadPixelsFn>(lookUp("glReadPixels"));
        // Reads one pixel in the middle of the 270 × 480 window. If the read writes nothing, value
        // stays 0, which differs from Marked and ends the test early.
        byte Stencil()
        {
            byte value = 0;
            readPixels(135, 240, 1, 1, GlStencilIndex, GlUnsignedByte, ref value);
            return value;
        }
        byte MarkedThenFrame()
        {
            clearStencil(Marked);
            clear(GlStencilBufferBit);
            // The clear value is OpenGL state that outlasts the call. Left at Marked, it could
            // make the host's own stencil clear write the mark again.
            clearStencil(0);
            host.RunFrames(1);
            return Stencil();
        }
        WindowTests.MainCamera(new Vector3(0, 6, -9), new Vector3(0, 0, 2), new Color(0.55f, 0.78f, 0.95f));
        new GameObject("Sun").AddComponent<Light>().transform.eulerAngles = new Vector3(50, -30, 0);
        Thing(Primitives.Cube(), Shader.Lit, new Color(0.9f, 0.2f, 0.1f, 1f), new Vector3(-1.5f, 0.5f, 2));
        Thing(Primitives.Sphere(), Shader.Lit, Color.white, new Vector3(1.5f, 0.5f, 2));
        // Still water: its waves follow the clock, and the two pictures are taken at different times.
        Thing(Primitives.Plane(12, 12, 6), Shader.Water, new Color(0.2f, 0.55f, 0.85f, 0.7f), new Vector3(0, 0.2f, 0)).SetFloat("_WaveHeight", 0);
        host.RunFrames(2);

        host.ClearsStencil = false;
        var keptByRaylibsClear = MarkedThenFrame();
        var before = Screenshot.Take(host, "clear-colour-and-depth").Pixels.GetPixels();
        host.ClearsStencil = true;
        var afterOurs = MarkedThenFrame();
        var after = Screenshot.Take(host, "clear-with-stencil").Pixels.GetPixels();

        if (keptByRaylibsClear != Marked)
            return; // no stencil bits in this window: nothing to keep
        Assert.Equal(0, afterOurs);
        Assert.Equal(before.Length, after.Length);
        Assert.Equal(0, Enumerable.Range(0, before.Length).Count(i => before[i].ToRgba32() != after[i].ToRgba32()));
        // Two empty pictures would be equal too, so the scene must show more than 20 colours.
        Assert.True(after.Select(c => c.ToRgba32()).Distinct().Count() > 20, "the scene drew something");
    }

    private static Material Thing(Mesh mesh, Shader shader, Color color, Vector3 position)
    {
        var go = new GameObject(mesh.name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var material = new Material(shader, mesh.name) { color = color };
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return material;
    }
}
