using VModules.Analytics;

namespace DeviceInformation;

/// <summary>What analytics is told about the machine it runs on.</summary>
public interface IDevice
{
    string GetManufacturer();
    string GetModel();
    string GetBrand();
    string GetOSVersion();
    string GetOSName();
}

/// <summary>A phone that answers through its build's static fields; a field that reads none is "Unknown".</summary>
public sealed class AndroidDevice(Func<string, string, string?> readStaticField) : IDevice
{
    public const string Unknown = "Unknown";

    private string Read(string type, string field) => readStaticField(type, field) ?? Unknown;

    public string GetManufacturer() => Read("android.os.Build", "MANUFACTURER");
    public string GetModel() => Read("android.os.Build", "MODEL");
    public string GetBrand() => Read("android.os.Build", "BRAND");
    public string GetOSVersion() => Read("android.os.Build$VERSION", "RELEASE");
    public string GetOSName() => "Android";
}

/// <summary>Every other platform: the firmware's product name, the system's description and family.</summary>
public sealed class DefaultDevice : IDevice
{
    public string GetManufacturer() => "Unknown";
    public string GetModel() => DesktopDeviceFacts.model;
    public string GetBrand() => OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";
    public string GetOSVersion() => DesktopDeviceFacts.osVersion;
    public string GetOSName() => DesktopDeviceFacts.osName;
}

public static class Device
{
    private static IDevice? s_device;

    /// <summary>The device of this build; the desktop has no phone fields to read.</summary>
    public static IDevice current
    {
        get => s_device ??= new DefaultDevice();
        set => s_device = value;
    }

    public static string GetModel() => current.GetModel();
    public static string GetOSName() => current.GetOSName();
}
