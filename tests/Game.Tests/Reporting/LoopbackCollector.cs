using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Reporting;

/// <summary>
/// A real HTTPS collector on 127.0.0.1 (Kestrel, a free port), serving a self-signed certificate it
/// made for "localhost" and 127.0.0.1. It records every post, signals each one, and answers with
/// the status <see cref="Answer"/> gives for the post's index (which may stall).
/// </summary>
sealed class LoopbackCollector : IAsyncDisposable
{
    /// <summary>What a test waits at most for a signal before it fails instead of hanging.</summary>
    static readonly TimeSpan hangGuard = TimeSpan.FromSeconds(10);

    readonly WebApplication app;
    readonly List<Post> posts = new();
    readonly SemaphoreSlim posted = new(0);
    readonly SemaphoreSlim connectionClosed = new(0);

    LoopbackCollector(WebApplication app, X509Certificate2 certificate)
    {
        this.app = app;
        Certificate = certificate;
    }

    public sealed record Post(string Method, string? ContentType, string Body)
    {
        public string[] Lines => Body.Split('\n')[..^1];
    }

    public X509Certificate2 Certificate { get; }

    public Uri Address { get; private set; } = null!;

    /// <summary>The status code for the post at an index; may wait on the request's abort token.</summary>
    public Func<int, CancellationToken, Task<int>> Answer { get; set; } = (_, _) => Task.FromResult(200);

    public static async Task<LoopbackCollector> StartAsync()
    {
        var certificate = MakeCertificate();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        LoopbackCollector? collector = null;
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            // Before TLS, so a handshake the client refuses is seen too.
            listen.Use(next => async connection =>
            {
                try
                {
                    await next(connection);
                }
                finally
                {
                    collector!.connectionClosed.Release();
                }
            });
            listen.UseHttps(certificate);
        }));
        var app = builder.Build();
        collector = new LoopbackCollector(app, certificate);
        app.Run(collector.Handle);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        collector.Address = new Uri(address.Replace("http://", "https://", StringComparison.Ordinal) + "/events");
        return collector;
    }

    /// <summary>A self-signed server certificate for "localhost" and 127.0.0.1, valid for the next hour.</summary>
    public static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, critical: true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddMinutes(-5), now.AddHours(1));
    }

    /// <summary>A client handler that trusts <paramref name="certificate"/> alone, with every other check left on.</summary>
    public static HttpMessageHandler Trusting(X509Certificate2 certificate)
    {
        var policy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            RevocationMode = X509RevocationMode.NoCheck,
        };
        policy.CustomTrustStore.Add(certificate);
        return new SocketsHttpHandler { SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy } };
    }

    /// <summary>A handler that trusts this collector's certificate.</summary>
    public HttpMessageHandler TrustingHandler() => Trusting(Certificate);

    public IReadOnlyList<Post> Posts
    {
        get
        {
            lock (posts)
            {
                return posts.ToList();
            }
        }
    }

    /// <summary>Waits until <paramref name="count"/> posts have arrived, and returns them.</summary>
    public async Task<IReadOnlyList<Post>> WaitForPosts(int count)
    {
        while (Posts.Count < count)
        {
            if (!await posted.WaitAsync(hangGuard))
            {
                throw new TimeoutException($"Only {Posts.Count} of {count} posts reached the collector.");
            }
        }
        return Posts;
    }

    /// <summary>Waits until a connection (a refused handshake included) has closed.</summary>
    public async Task WaitForClosedConnection()
    {
        if (!await connectionClosed.WaitAsync(hangGuard))
        {
            throw new TimeoutException("No connection to the collector closed.");
        }
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await app.StopAsync(stop.Token);
        await app.DisposeAsync();
        Certificate.Dispose();
    }

    async Task Handle(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        int index;
        lock (posts)
        {
            index = posts.Count;
            posts.Add(new Post(context.Request.Method, context.Request.ContentType, body));
        }
        posted.Release();
        context.Response.StatusCode = await Answer(index, context.RequestAborted);
    }
}
