using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Plankora.ScoreServer.Web;

/// <summary>The page of the boards at <c>/</c> and the metrics at <c>/metrics</c>, with the metrics' timing in front of every request.</summary>
public static class PublicRoutes
{
    private static readonly string[] PageMethods = [HttpMethods.Get, HttpMethods.Head];

    public static void AddServices(IServiceCollection services)
    {
        services.AddSingleton<ServerMetrics>();
        services.AddSingleton<PublicBoards>();
    }

    /// <summary>First in the pipeline, so that what later stages refuse (the write limit, the body cap) is counted too.</summary>
    public static void UseMetrics(IApplicationBuilder app) => app.Use(app.ApplicationServices.GetRequiredService<ServerMetrics>().Measure);

    public static void Map(IEndpointRouteBuilder app)
    {
        var page = app.ServiceProvider.GetRequiredService<PublicBoards>();
        var metrics = app.ServiceProvider.GetRequiredService<ServerMetrics>();
        app.MapMethods(PublicBoards.Path, PageMethods, page.Serve);
        app.MapGet(ServerMetrics.Path, metrics.Scrape);
    }
}
