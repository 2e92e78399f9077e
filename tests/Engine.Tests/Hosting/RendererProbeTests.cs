using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class RendererProbeTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void IsSoftware_KnowsTheCpuRenderersByName(string? name, bool software) =>
        Assert.Equal(software, RendererProbe.IsSoftware(name));

    [Theory]
    // Mesa told to draw on the CPU, whatever the devices.
    [InlineData("LIBGL_ALWAYS_SOFTWARE", "1", true, true)]
    [InlineData("GALLIUM_DRIVER", "llvmpipe", true, true)]
    // Otherwise it is the devices: a Linux machine without a GPU node can only draw on the CPU.
    [InlineData(null, null, true, false)]
    [InlineData(null, null, false, true)]
    public void SoftwareExpected_FromMesasSwitchesOrTheMissingGpu(string? variable, string? value, bool gpuNode, bool expected)
    {
        var software = RendererProbe.SoftwareExpected(name => name == variable ? value : null, _ => gpuNode);

        Assert.Equal(expected && (OperatingSystem.IsLinux() || variable is not null), software);
    }
}
