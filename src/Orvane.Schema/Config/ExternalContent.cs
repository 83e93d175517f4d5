using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The manifest of the external content files.</summary>
[Record]
public partial class ConfExtFilesManifest
{
    public string version = "";
    public string platform = "";
    public string env = "";
    public string branch = "";
    public long ctime;
    public List<ConfExtFilesManifestItem> items = [];
    public bool urgent;
}

/// <summary>One file.</summary>
[Record]
public partial class ConfExtFilesManifestItem
{
    public string path = "";
    public uint crc;
    public uint size;
    public List<ConfExtFilesManifestDiff> diffs = [];
}

/// <summary>One delta patch.</summary>
[Record]
public partial class ConfExtFilesManifestDiff
{
    public string version = "";
    public string path = "";
    public uint crc;
    public uint size;
}

/// <summary>Where the external content is downloaded from.</summary>
[Record]
public partial class ConfStaticContentRoot : ConfBase
{
    public string cdn_root = "";
    public string static_server_root = "";
    public bool manifest_anticache_time;
    public bool manifest_anticache_device_id;
}

/// <summary>The asset keys in the order the download optimiser fetches them.</summary>
[Record(ClassId = 239505402)]
public partial class ConfRuvexFetchPriority : ConfBase
{
    public List<string> sorted_asset_keys = [];
}

/// <summary>What the download optimiser knows about the remote asset bundles.</summary>
[Record(ClassId = 236041761)]
public partial class ConfRuvexSummary
{
    public List<ConfRuvexDepsMaskIndex> deps_mask_indices = [];
    public List<ConfRuvexBitArray> unique_deps_masks = [];
    public List<string> prefetch_keys_set = [];
    public List<string> all_remote_bundles = [];
    public int local_deps_index;
}

/// <summary>An entry of `ConfRuvexSummary.deps_mask_indices`.</summary>
[Record(ClassId = 194724925)]
public partial class ConfRuvexDepsMaskIndex
{
    public string asset_key = "";
    public int deps_mask_index;
}

/// <summary>An entry of `ConfRuvexSummary.unique_deps_masks`.</summary>
[Record(ClassId = 121377164)]
public partial class ConfRuvexBitArray
{
    public ArraySegment<byte> packed_bits;
}
