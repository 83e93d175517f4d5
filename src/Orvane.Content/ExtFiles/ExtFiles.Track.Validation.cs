/*
 * Decides at start-up whether the downloaded layer of a track may be used, and holds the manifest
 * checks behind that decision. ValidateInstallation reads the downloaded manifest and hands it to
 * the on-demand or the regular check. The regular one demands a matching version, safe paths and
 * matching checksums, and otherwise removes the whole override folder. The content check is shared
 * by the committed and the staged layer, which differ only in the lookup functions passed in. The
 * rules and the sync filter consulted here are fields of Track, so they must be set before
 * validation runs.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Content;

public sealed partial class ExtFiles
{
    public sealed partial class Track
    {
        /// <summary>
        /// Checks the downloaded layer against the shipped one at start-up; a layer that is broken in any way (an
        /// unreadable manifest included) is deleted, so the game starts on what it shipped with.
        /// </summary>
        public void ValidateInstallation(bool onDemandContents)
        {
            // Without a remote manifest source the method ends here, leaving whatever is in the
            // override folder untouched.
            if (!_manifestAPI.IsRemote())
                return;
            // This first read of the shipped manifest sits outside the try, so an unreadable one
            // throws to the caller instead of costing the player the downloaded layer.
            Error.Verify(BaseManifest is not null, "Application must be re-installed, integrity is broken");
            ConfExtFilesManifest? over;
            try
            {
                // Null means no downloaded manifest exists, which is no error here; a parse
                // failure arrives as InvalidDataException, while other I/O errors pass through.
                over = GetManifest(Mode.OVER);
            }
            catch (InvalidDataException e)
            {
                _log.Error(
                    "Ext.files {0} downloaded manifest is unreadable, serving the shipped files: {1}",
                    ID,
                    e.Message
                );
                DeleteOverrides();
                return;
            }
            if (onDemandContents)
                ValidateOnDemand(over);
            else
                ValidateRegular(over);
        }

        public void ValidateOnDemand(ConfExtFilesManifest? over)
        {
            // Only the manifest goes, so the files fetched so far stay in the folder and
            // ResolveStream still finds them. A null manifest needs no action.
            if (over is not null && (!IsManifestVersionCompatible(over, Mode.OVER) || over.items.Count == 0))
                File.Delete(DirOverride().TrimEnd('/') + "/manifest.json");
        }

        public void ValidateRegular(ConfExtFilesManifest? over)
        {
            // The order matters: paths are vetted before the content check opens files by them,
            // and hashing, the costly step, comes last. A null manifest falls through to the
            // deletion, which clears files left without one.
            if (
                over is not null
                && IsManifestVersionCompatible(over, Mode.OVER)
                && HasSafePaths(over)
                && IsOverrideManifestContentCompatible(over)
            )
                return;
            DeleteOverrides();
        }

        public void DeleteOverrides()
        {
            // Directory.Delete throws on a missing folder, which is the normal state before any
            // download.
            if (Directory.Exists(DirOverride()))
                Directory.Delete(DirOverride(), recursive: true);
        }

        public bool IsManifestVersionCompatible(ConfExtFilesManifest? over, Mode diagMode) =>
            over is not null
            && BaseManifest is not null
            && CheckManifestVersionCompatible(over, BaseManifest, diagMode);

        public bool CheckManifestVersionCompatible(
            ConfExtFilesManifest? over,
            ConfExtFilesManifest? baseManifest,
            Mode diagMode
        )
        {
            // A custom rule replaces the default comparison entirely, its null handling and log
            // line included, so it must cope with a null manifest itself.
            if (_isManifestVersionCompatible is not null)
                return _isManifestVersionCompatible(over, baseManifest, diagMode);
            if (over is null)
                return false;
            var overCode = VersionUtils.GetCode(over.version, 2);
            var baseCode = VersionUtils.GetCode(baseManifest?.version, 2);
            // The codes must be equal, so a downloaded manifest with a higher code is refused just
            // like one with a lower code.
            var compatible = overCode == baseCode;
            _log.Info(
                "Ext.files {0} manifest version {1}: {2} vs. base {3}. Compatible: {4}",
                ID,
                diagMode,
                overCode,
                baseCode,
                compatible
            );
            return compatible;
        }

        /// <summary>
        /// Hashes the same file ResolveStream would serve: the downloaded copy if there is one,
        /// else the shipped one.
        /// </summary>
        public bool IsOverrideManifestContentCompatible(ConfExtFilesManifest manifest) =>
            IsExternalManifestContentCompatible(manifest, "override", Contains, ResolveStream);

        /// <summary>
        /// Looks in staging, then in the shipped folder; a file found only in the committed
        /// download counts as missing.
        /// </summary>
        public bool IsNewManifestContentCompatible(ConfExtFilesManifest manifest) =>
            IsExternalManifestContentCompatible(
                manifest,
                "newly downloaded",
                p => ExistsNew(p) || ExistsBase(p),
                GetStreamNewSafe
            );

        private bool IsExternalManifestContentCompatible(
            ConfExtFilesManifest manifest,
            string logTag,
            Func<string, bool> present,
            Func<string, Stream> getStream
        )
        {
            foreach (var item in manifest.items)
            {
                // Items the filter excludes may rightly be absent, so checking them would condemn
                // a good layer.
                if (!Syncs(item))
                    continue;
                // Presence is tested first because opening an absent file would throw instead of
                // giving false.
                if (!present(item.path))
                {
                    _log.Info(
                        "Ext.files "
                            + ID
                            + " "
                            + logTag
                            + " manifest contains missing item '"
                            + item.path
                            + "', considered incompatible"
                    );
                    return false;
                }
                uint actual;
                using (var stream = getStream(item.path))
                    actual = Hash.CRC32(stream);
                if (actual != item.crc)
                {
                    _log.Info(
                        "Ext.files {0} {1} manifest CRC mismatch for '{2}': {3} in manifest vs. {4} in actual file",
                        ID,
                        logTag,
                        item.path,
                        item.crc,
                        actual
                    );
                    return false;
                }
            }
            return true;
        }

        /// <summary>
        /// Without a custom rule the diff's version text decides: "1.4.0" passes, "1.4.2" and
        /// "1.4.10" do not.
        /// </summary>
        public bool IsCompatibleDiff(ConfExtFilesManifestDiff diff) =>
            _isCompatibleDiff?.Invoke(diff) ?? diff.version.EndsWith(".0", StringComparison.Ordinal);

        public static bool IsBaseVersion(ConfExtFilesManifest manifest) =>
            VersionUtils.GetCode(manifest.version, 0) == VersionUtils.GetCode(manifest.version, 2);

        /// <summary>
        /// Compares the serialised text of both; a null on either side gives false, even when both
        /// are null.
        /// </summary>
        public static bool AreEqual(ConfExtFilesManifest? a, ConfExtFilesManifest? b) =>
            a is not null && b is not null && ManifestToJson(a) == ManifestToJson(b);

        /// <summary>
        /// Whether every path the manifest names, of files and of patches, stays inside its folder and has a staging
        /// place of its own: a patch named like a file (or the manifest) would be written over that file and deleted
        /// with it once applied, so the update would report success without it.
        /// </summary>
        public static bool HasSafePaths(ConfExtFilesManifest manifest)
        {
            // Ignoring case makes "a/B.png" and "A/b.png" clash, as they would be one file on a
            // case-insensitive disk. The manifest's own name is taken from the start.
            var files = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { MANIFEST_FILENAME };
            foreach (var item in manifest.items)
                if (!ContentPaths.IsSafeRelative(item.path) || !files.Add(item.path))
                    return false;
            var patches = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            // A second pass is needed because a patch may clash with a file listed later. Distinct
            // lets one item name the same patch in several diffs, while a patch path shared by two
            // items is refused.
            foreach (var item in manifest.items)
            foreach (var path in item.diffs.Select(d => d.path).Distinct(StringComparer.OrdinalIgnoreCase))
                if (!ContentPaths.IsSafeRelative(path) || files.Contains(path) || !patches.Add(path))
                    return false;
            return true;
        }
    }
}
