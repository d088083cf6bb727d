using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Plankora.ScoreServer;

/// <summary>What Kestrel runs for each request when no host stands around it: a plain context and one delegate.</summary>
internal sealed class KestrelApplication(RequestDelegate handle, FormOptions forms) : IHttpApplication<DefaultHttpContext>
{
    public DefaultHttpContext CreateContext(IFeatureCollection contextFeatures) => new(contextFeatures) { FormOptions = forms };

    public Task ProcessRequestAsync(DefaultHttpContext context) => handle(context);

    public void DisposeContext(DefaultHttpContext context, Exception? exception) => context.Uninitialize();
}
