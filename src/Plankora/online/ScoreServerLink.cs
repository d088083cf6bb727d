using Microsoft.Extensions.Configuration;
using Plankora.Engine;
using Plankora.ScoreServer;

namespace Plankora;

/// <summary>
/// Where the game's leaderboard client sends its requests: a server named on the command line or in
/// appsettings.json, or else our own score server started inside the game on a free loopback port with its
/// database in the game's data folder. The local server starts on a worker thread; requests wait for it.
/// </summary>
public sealed class ScoreServerLink : IDisposable
{
    public const string SettingKey = "ScoreServer:BaseUrl";
    private readonly Task<ScoreServerHost?>? _starting;

    /// <summary>The base URL (scheme, host, port) once known; null when the server could not be reached or started.</summary>
    public Task<string?> baseUrl { get; }

    /// <summary>Says where the scores go, for the log.</summary>
    public string description { get; }

    private ScoreServerLink(Task<string?> baseUrl, string description, Task<ScoreServerHost?>? starting = null)
    {
        this.baseUrl = baseUrl;
        this.description = description;
        _starting = starting;
    }

    public static ScoreServerLink Remote(string url) => new(Task.FromResult<string?>(url.TrimEnd('/')), $"score server {url}");

    /// <summary>Starts our own server in this process, without waiting for it.</summary>
    public static ScoreServerLink StartLocal(string dataDir, Action<string> log)
    {
        var starting = Task.Run(async () =>
        {
            try
            {
                var host = await ScoreServerHost.StartAsync(new ScoreServerSettings { Store = "sqlite", DataDir = dataDir, LogRequests = false }, "http://127.0.0.1:0").ConfigureAwait(false);
                log($"score server started in the game on {host.baseUrl}, scores in {Path.Combine(dataDir, Plankora.ScoreServer.Storage.SqliteScoreStore.FileName)}");
                return host;
            }
            catch (Exception e)
            {
                log($"score server could not start in the game: {e.GetType().Name}: {e.Message}");
                return null;
            }
        });
        return new ScoreServerLink(starting.ContinueWith(t => t.Result?.baseUrl, TaskScheduler.Default), "score server inside the game", starting);
    }

    /// <summary>
    /// The command line wins, then the setting (appsettings.json beside the program, or the environment
    /// variable PLANKORA_ScoreServer__BaseUrl); with neither the game runs its own server.
    /// </summary>
    public static ScoreServerLink Resolve(string? commandLineUrl, string dataDir, Action<string> log)
    {
        if (!string.IsNullOrWhiteSpace(commandLineUrl)) return Remote(commandLineUrl);
        var configured = ReadSetting(AppContext.BaseDirectory);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (IsServerUrl(configured)) return Remote(configured);
            log($"setting {SettingKey} '{configured}' is not an http or https address; using the game's own score server");
        }
        return StartLocal(dataDir, log);
    }

    public static string? ReadSetting(string folder)
    {
        try
        {
            var config = new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(folder, "appsettings.json"), optional: true)
                .AddEnvironmentVariables("PLANKORA_")
                .Build();
            return config[SettingKey];
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException)
        {
            return null;
        }
    }

    /// <summary>A web address with nothing after the path: the only kind of base URL the client follows.</summary>
    public static bool IsServerUrl(string url) =>
        WebUrl.TryParse(url, out var u) && string.IsNullOrEmpty(u.Query) && string.IsNullOrEmpty(u.Fragment);

    public void Dispose()
    {
        if (_starting is null) return;
        try
        {
            // At quit: give the local server a moment to finish what it was writing.
            if (_starting.Wait(TimeSpan.FromSeconds(5)) && _starting.Result is { } host)
                host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
