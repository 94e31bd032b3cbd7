using System.Net.NetworkInformation;

namespace Engine.Services;

/// <summary>Whether the game may expect the internet to answer, read at the moment it is asked.</summary>
public interface IReachability
{
    bool IsOnline { get; }
}

/// <summary>A reachability that says what it is told, for tests and offline runs.</summary>
public sealed class FixedReachability : IReachability
{
    public FixedReachability(bool online) => IsOnline = online;

    public bool IsOnline { get; set; }
}

/// <summary>Online when any network interface other than loopback is up.</summary>
public sealed class NetworkReachability : IReachability
{
    public bool IsOnline
    {
        get
        {
            try
            {
                foreach (var network in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (network.OperationalStatus == OperationalStatus.Up
                        && network.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    {
                        return true;
                    }
                }
                return false;
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}
