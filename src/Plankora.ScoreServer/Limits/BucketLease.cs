using System.Threading.RateLimiting;

namespace Plankora.ScoreServer;

/// <summary>A write let through, or refused with the time until the next token.</summary>
internal sealed class BucketLease(bool acquired, TimeSpan retryAfter) : RateLimitLease
{
    public static readonly BucketLease Granted = new(true, TimeSpan.Zero);

    public override bool IsAcquired => acquired;

    public override IEnumerable<string> MetadataNames => acquired ? [] : [MetadataName.RetryAfter.Name];

    public override bool TryGetMetadata(string metadataName, out object? metadata)
    {
        metadata = !acquired && metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
        return metadata is not null;
    }
}
