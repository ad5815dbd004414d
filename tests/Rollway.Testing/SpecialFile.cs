using System.Net.Sockets;

namespace Rollway.Testing;

/// <summary>
/// A file that is not a regular file, made where a test wants it: a Unix socket. It stands in for a device node, which
/// only root may make, and like one it must be neither read as data nor moved aside nor replaced.
/// </summary>
public sealed class SpecialFile : IDisposable
{
    private readonly Socket socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

    public SpecialFile(string path)
    {
        Path = path;
        socket.Bind(new UnixDomainSocketEndPoint(path));
        socket.Listen();
    }

    public string Path { get; }

    /// <summary>Whether the socket is still where it was made (not moved aside, not replaced by a file).</summary>
    public bool IsIntact
    {
        get
        {
            // Only the socket itself still answers a connection at its path.
            using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                client.Connect(new UnixDomainSocketEndPoint(Path));
                return true;
            }
            catch (SocketException)
            {
                return false;
            }
        }
    }

    public void Dispose()
    {
        socket.Dispose();
        File.Delete(Path);
    }
}
