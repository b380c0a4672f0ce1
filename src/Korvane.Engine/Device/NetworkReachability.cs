namespace Korvane.Engine.Device;

/// <summary>
/// Whether the machine has a network connection, as a phone reports it before the game tries a
/// download. Headless worlds and tests answer from <see cref="Reachable"/> (true unless a test
/// says otherwise); the executable installs a probe of the machine's network interfaces.
/// </summary>
public sealed class NetworkReachability
{
    /// <summary>The answer when no probe is installed.</summary>
    public bool Reachable { get; set; } = true;
    /// <summary>Asked on every query when set.</summary>
    public Func<bool>? Probe { get; set; }

    public bool IsReachable => Probe?.Invoke() ?? Reachable;

    public static NetworkReachability Of(World world) => world.GetOrAddService(static () => new NetworkReachability());

    /// <summary>Any interface other than the loopback that is up: what "connected" means on a desktop.</summary>
    public static bool MachineHasNetwork()
    {
        try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
        catch (System.Net.NetworkInformation.NetworkInformationException) { return false; }
    }
}
