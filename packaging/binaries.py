#!/usr/bin/env python3
"""Small readers and writers for the release archives, with nothing but Python's standard library.

  binaries.py pe FILE                 the PE subsystem (2 GUI, 3 console) and its resources
  binaries.py macho FILE...           each Mach-O file's minimum macOS and whether it is signed
  binaries.py minos DIR               the highest minimum macOS of the Mach-O files in a folder
  binaries.py zip OUT DIR NAME        a zip of DIR/NAME (a file or folder tree), the same bytes every time
"""

import os
import struct
import sys
import time
import zipfile

# PE resource types.
RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def fail(message):
    sys.exit(f"binaries.py: {message}")


def pe_info(path):
    """The subsystem and the resource types of a Windows executable."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:2] != b"MZ" or len(data) < 0x40:
        fail(f"{path}: not a Windows executable")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        fail(f"{path}: no PE header")
    sections, optional_size = struct.unpack_from("<H12xH", data, pe + 6)
    optional = pe + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    directories = optional + (112 if magic == 0x20B else 96)
    resource_rva = struct.unpack_from("<I", data, directories + 2 * 8)[0]
    table = [struct.unpack_from("<8xIIII", data, optional + optional_size + 40 * i) for i in range(sections)]

    def offset(rva):
        for virtual_size, address, raw_size, raw in table:
            if address <= rva < address + max(virtual_size, raw_size):
                return rva - address + raw
        fail(f"{path}: resource address {rva:#x} is in no section")

    types = []
    if resource_rva:
        root = offset(resource_rva)
        named, numbered = struct.unpack_from("<HH", data, root + 12)
        for i in range(named + numbered):
            ident = struct.unpack_from("<I", data, root + 16 + 8 * i)[0]
            if not ident & 0x80000000:
                types.append(ident)
    # The version block's FileVersion string: its key, padding to a 32-bit boundary, then the value
    # as UTF-16 up to its terminating zero.
    version = ""
    marker = "FileVersion".encode("utf-16-le") + b"\0\0"
    at = data.find(marker)
    if at >= 0:
        start = at + len(marker)
        while data[start:start + 2] == b"\0\0":
            start += 2
        end = start
        while end + 1 < len(data) and data[end:end + 2] != b"\0\0":
            end += 2
        version = data[start:end].decode("utf-16-le", "replace")
    return subsystem, types, version


def macho_info(path):
    """(minimum macOS as a string, signed) of a 64-bit Mach-O file, or None for any other file."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] != b"\xcf\xfa\xed\xfe":
        return None
    commands = struct.unpack_from("<I", data, 16)[0]
    at, minos, signed = 32, None, False
    for _ in range(commands):
        command, size = struct.unpack_from("<II", data, at)
        if command == 0x32:  # LC_BUILD_VERSION: platform, minos, sdk
            minos = struct.unpack_from("<I", data, at + 12)[0]
        elif command == 0x24 and minos is None:  # LC_VERSION_MIN_MACOSX: version, sdk
            minos = struct.unpack_from("<I", data, at + 8)[0]
        elif command == 0x1D:  # LC_CODE_SIGNATURE
            signed = True
        if size <= 0:
            fail(f"{path}: a load command of no size")
        at += size
    if minos is None:
        fail(f"{path}: no minimum system version")
    return (minos >> 16, (minos >> 8) & 0xFF, minos & 0xFF), signed


def version_text(v):
    return f"{v[0]}.{v[1]}" if v[2] == 0 else f"{v[0]}.{v[1]}.{v[2]}"


def write_zip(out, root, name):
    """Every file under root/name, sorted, with the times of SOURCE_DATE_EPOCH and Unix modes kept."""
    epoch = int(os.environ.get("SOURCE_DATE_EPOCH", "315532800"))
    stamp = max(epoch, 315532800)  # a zip cannot hold a time before 1980
    date_time = time.gmtime(stamp)[:6]
    paths = []
    top = os.path.join(root, name)
    if os.path.isdir(top):
        for folder, dirs, files in os.walk(top):
            dirs.sort()
            rel = os.path.relpath(folder, root)
            paths.append((rel + "/", None))
            for f in sorted(files):
                paths.append((os.path.join(rel, f), os.path.join(folder, f)))
    else:
        paths.append((name, top))
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for arcname, source in paths:
            info = zipfile.ZipInfo(arcname.replace(os.sep, "/"), date_time)
            info.create_system = 3  # Unix, so the modes below are read
            if source is None:
                info.external_attr = (0o40755 << 16) | 0x10
                z.writestr(info, b"")
                continue
            if os.path.islink(source):
                fail(f"{source}: a link; zips are built from plain files")
            mode = 0o755 if os.access(source, os.X_OK) else 0o644
            info.external_attr = (0o100000 | mode) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(source, "rb") as f:
                z.writestr(info, f.read())


def main(argv):
    if len(argv) >= 2 and argv[0] == "pe":
        subsystem, types, version = pe_info(argv[1])
        names = {RT_ICON: "icon", RT_GROUP_ICON: "icon-group", RT_VERSION: "version"}
        print(f"subsystem={subsystem} resources={','.join(names.get(t, str(t)) for t in types)} version={version}")
    elif len(argv) >= 2 and argv[0] == "macho":
        for path in argv[1:]:
            info = macho_info(path)
            if info is None:
                fail(f"{path}: not a 64-bit Mach-O file")
            print(f"{path}: minos={version_text(info[0])} signed={'yes' if info[1] else 'no'}")
    elif len(argv) == 2 and argv[0] == "minos":
        highest = None
        for folder, _, files in os.walk(argv[1]):
            for f in files:
                path = os.path.join(folder, f)
                info = None if os.path.islink(path) else macho_info(path)
                if info is not None and (highest is None or info[0] > highest):
                    highest = info[0]
        if highest is None:
            fail(f"{argv[1]}: no Mach-O file")
        print(version_text(highest))
    elif len(argv) == 4 and argv[0] == "zip":
        write_zip(argv[1], argv[2], argv[3])
    else:
        sys.exit(__doc__)


if __name__ == "__main__":
    main(sys.argv[1:])
