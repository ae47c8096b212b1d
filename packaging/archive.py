"""Packs a release folder into a reproducible archive: entries sorted by name, every time set to SOURCE_DATE_EPOCH,
owner root, modes 0755 for folders and executables and 0644 for every other file. The same folder gives the same bytes.
  archive.py FOLDER OUT.tar.gz|OUT.zip EPOCH PATTERN...
PATTERNs (fnmatch, on paths inside FOLDER) name the executables."""
import fnmatch
import gzip
import io
import os
import sys
import tarfile
import time
import zipfile


def entries(folder):
    """Every folder and file below FOLDER's parent, as (archive path, full path), the archive's top folder first."""
    top = os.path.basename(os.path.normpath(folder))
    found = [(top, folder)]
    for d, dirs, files in os.walk(folder):
        for name in dirs + files:
            full = os.path.join(d, name)
            found.append((top + "/" + os.path.relpath(full, folder).replace(os.sep, "/"), full))
    return sorted(found)


def mode(inner, full, executables):
    if os.path.isdir(full) or any(fnmatch.fnmatchcase(inner, p) for p in executables):
        return 0o755
    return 0o644


def tar_gz(folder, out, epoch, executables):
    raw = io.BytesIO()
    with tarfile.open(fileobj=raw, mode="w", format=tarfile.GNU_FORMAT) as tar:
        for name, full in entries(folder):
            info = tar.gettarinfo(full, arcname=name)
            inner = name.split("/", 1)[1] if "/" in name else ""
            info.mode = mode(inner, full, executables)
            info.mtime = epoch
            info.uid = info.gid = 0
            info.uname = info.gname = ""
            if info.isfile():
                with open(full, "rb") as f:
                    tar.addfile(info, f)
            else:
                tar.addfile(info)
    with open(out, "wb") as f, gzip.GzipFile(filename="", mode="wb", fileobj=f, mtime=epoch, compresslevel=9) as z:
        z.write(raw.getvalue())


def zip_file(folder, out, epoch, executables):
    stamp = time.gmtime(max(epoch, 315532800))[:6]  # a zip's clock starts in 1980
    with zipfile.ZipFile(out, "w") as z:
        for name, full in entries(folder):
            inner = name.split("/", 1)[1] if "/" in name else ""
            is_dir = os.path.isdir(full)
            info = zipfile.ZipInfo(name + ("/" if is_dir else ""), date_time=stamp)
            info.create_system = 3
            info.external_attr = ((0o40000 if is_dir else 0o100000) | mode(inner, full, executables)) << 16
            if is_dir:
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(full, "rb") as f:
                    z.writestr(info, f.read(), compresslevel=9)


def main():
    folder, out, epoch = sys.argv[1], sys.argv[2], int(sys.argv[3])
    executables = sys.argv[4:]
    (zip_file if out.endswith(".zip") else tar_gz)(folder, out, epoch, executables)


main()
