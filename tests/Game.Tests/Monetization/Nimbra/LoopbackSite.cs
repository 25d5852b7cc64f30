/*
 * Gives the cross-promotion tests a web server inside the test process. StartAsync builds and
 * starts it, with Handle as the end of its pipeline, and fills in Root once the port is known. A
 * test then sets Answer, sends requests through TrustingHandler, and compares Requests with what
 * it expected.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Game.Tests.Reporting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Monetization.Nimbra;

/// <summary>
/// A real HTTPS site on 127.0.0.1 (Kestrel, a free port, a self-signed certificate for
/// "localhost"): every request is recorded by its path, query and "If-None-Match", then answered by
/// <see cref="Answer"/>.
/// </summary>
public sealed class LoopbackSite : IAsyncDisposable
{
    readonly WebApplication app;
    readonly List<string> requests = new();

    LoopbackSite(WebApplication app, X509Certificate2 certificate)
    {
        this.app = app;
        Certificate = certificate;
    }

    public X509Certificate2 Certificate { get; }

    /// <summary>"https://127.0.0.1:port/".</summary>
    public string Root { get; private set; } = "";

    public Func<HttpContext, Task> Answer { get; set; } = context =>
    {
        context.Response.StatusCode = 404;
        return Task.CompletedTask;
    };

    /// <summary>"path?query" of each request, with " [tag]" when it carried "If-None-Match".</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (requests)
            {
                // A copy is returned because server threads may add entries while the test reads
                // the list.
                return requests.ToList();
            }
        }
    }

    public static async Task<LoopbackSite> StartAsync()
    {
        var certificate = LoopbackCollector.MakeCertificate();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system pick a free one, so the address can be read just after the server
        // has started.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate)));
        var app = builder.Build();
        var site = new LoopbackSite(app, certificate);
        app.Run(site.Handle);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        // The scheme is set to https whichever one the server reports, and the closing slash lets
        // callers append "configs" or "v/".
        site.Root = address.Replace("http://", "https://", StringComparison.Ordinal) + "/";
        return site;
    }

    public HttpMessageHandler TrustingHandler() => LoopbackCollector.Trusting(Certificate);

    public async ValueTask DisposeAsync()
    {
        // An answer that does not finish would hold up a graceful stop, so it is given one second.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await app.StopAsync(stop.Token);
        await app.DisposeAsync();
        Certificate.Dispose();
    }

    Task Handle(HttpContext context)
    {
        var tag = context.Request.Headers.IfNoneMatch.ToString();
        lock (requests)
        {
            // The request is noted before it is answered, so it is listed even when Answer throws
            // or hangs. Answer runs outside the lock and cannot block other requests.
            requests.Add(context.Request.Path + context.Request.QueryString + (tag.Length > 0 ? $" [{tag}]" : ""));
        }
        return Answer(context);
    }
}
