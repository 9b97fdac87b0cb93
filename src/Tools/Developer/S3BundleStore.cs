/*
 * Lists, uploads and deletes the objects of one bucket through a single S3 client, built in the
 * constructor and held until Dispose. ConnectAsync keeps no state; it only proves that the address
 * answers, the keys are accepted and the bucket exists, and turns a failure of these into a
 * ToolException. Listing fetches page after page as the caller reads on. Deletion returns the keys
 * that were refused instead of throwing for them, while service errors in listing and upload reach
 * the caller as the SDK raises them.
 */
using System.Runtime.CompilerServices;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;

namespace Quillmere.Tools.Developer;

/// <summary>S3-compatible object storage: any provider, by its endpoint address, path-style keys, public-read objects.</summary>
public sealed class S3BundleStore : IBundleStore
{
    /// <summary>The most keys one batch delete takes.</summary>
    public const int DeleteBatch = 1000;

    private readonly AmazonS3Client _client;
    private readonly string _bucket;
    private readonly string _endpoint;

    public S3BundleStore(string endpoint, string bucket, string accessKey, string secretKey, string region)
    {
        _bucket = bucket;
        _endpoint = endpoint;
        // Path style puts the bucket in the URL path, so the endpoint needs no host name per
        // bucket. The region is set for request signing, since a custom service address need not
        // reveal one.
        var config = new AmazonS3Config
        {
            ServiceURL = endpoint,
            ForcePathStyle = true,
            AuthenticationRegion = region,
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
            Timeout = TimeSpan.FromSeconds(60),
            MaxErrorRetry = 2,
        };
        _client = new AmazonS3Client(new BasicAWSCredentials(accessKey, secretKey), config);
    }

    public string Describe => $"bucket {_bucket} at {_endpoint}";

    /// <summary>
    /// The keys must be allowed to list the account's buckets, not only to use this one, because
    /// the name is looked up in that listing.
    /// </summary>
    public async Task ConnectAsync(CancellationToken ct)
    {
        ListBucketsResponse buckets;
        try
        {
            buckets = await _client.ListBucketsAsync(new ListBucketsRequest(), ct);
        }
        catch (AmazonServiceException e)
        {
            throw new ToolException($"storage at {_endpoint} refused the bucket listing: {e.ErrorCode} {e.Message}");
        }
        catch (HttpRequestException e)
        {
            throw new ToolException($"storage at {_endpoint} not reached: {e.Message}");
        }
        var names = (buckets.Buckets ?? []).Select(b => b.BucketName).ToList();
        if (!names.Contains(_bucket))
            throw new ToolException($"bucket {_bucket} is not among the account's buckets ({(names.Count == 0 ? "none" : string.Join(", ", names))})");
    }

    public async IAsyncEnumerable<string> ListKeysAsync(string prefix, [EnumeratorCancellation] CancellationToken ct)
    {
        // A null token asks for the first page, and each truncated page supplies the token of the
        // next. A caller that stops reading early causes no further requests.
        string? token = null;
        do
        {
            var page = await _client.ListObjectsV2Async(new ListObjectsV2Request { BucketName = _bucket, Prefix = prefix, ContinuationToken = token }, ct);
            foreach (var o in page.S3Objects ?? []) yield return o.Key;
            token = page.IsTruncated == true ? page.NextContinuationToken : null;
        } while (token != null);
    }

    public async Task PutAsync(string key, string file, CancellationToken ct)
    {
        await _client.PutObjectAsync(new PutObjectRequest
        {
            BucketName = _bucket,
            Key = key,
            FilePath = file,
            CannedACL = S3CannedACL.PublicRead,
            // Whole-body signing: some S3-compatible stores keep a chunk-signed body as it came, signatures and all.
            UseChunkEncoding = false,
            ContentType = key.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream",
        }, ct);
    }

    public async Task<IReadOnlyList<DeleteFailure>> DeleteAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var failures = new List<DeleteFailure>();
        // 2500 keys go out as 1000, 1000 and 500; an empty list sends no request and returns no
        // failures.
        foreach (var batch in keys.Chunk(DeleteBatch))
        {
            var request = new DeleteObjectsRequest
            {
                BucketName = _bucket,
                Objects = batch.Select(k => new KeyVersion { Key = k }).ToList(),
            };
            DeleteObjectsResponse response;
            try
            {
                response = await _client.DeleteObjectsAsync(request, ct);
            }
            catch (DeleteObjectsException e)
            {
                // The SDK throws this when the request was answered but some keys failed. Its
                // response names those keys, so it joins the normal path below; this catch must
                // stay ahead of the one for its base class.
                response = e.Response;
            }
            catch (AmazonServiceException e)
            {
                // Here the whole request was refused, so each key of the batch counts as failed,
                // and the next batch is still tried.
                failures.AddRange(batch.Select(k => new DeleteFailure(k, e.ErrorCode ?? e.Message)));
                continue;
            }
            foreach (var error in response.DeleteErrors ?? []) failures.Add(new DeleteFailure(error.Key, $"{error.Code} {error.Message}"));
        }
        return failures;
    }

    public void Dispose() => _client.Dispose();
}
