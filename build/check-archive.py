#!/usr/bin/env python3
"""Checks a release archive as a player gets it: build/check-archive.py ARCHIVE RID [ICO].

It holds exactly the files the game runs with (nothing a player would wonder about); the Windows one
has a README.txt with Windows line ends and a Tallwind.exe that is a windowed program (the GUI
subsystem, so Explorer opens no console beside it) carrying an icon, the pictures of ICO when given.
Exits 1 naming what is wrong.
"""
import struct
import sys
import tarfile
import zipfile

EXPECTED = {
    "linux-x64": {"Tallwind", "libraylib.so", "libe_sqlite3.so", "README.txt", "tallwind.desktop", "tallwind.png"},
    "win-x64": {"Tallwind.exe", "raylib.dll", "e_sqlite3.dll", "README.txt"},
    "osx-arm64": {"Tallwind", "libraylib.dylib", "libe_sqlite3.dylib", "README.txt"},
}

GUI_SUBSYSTEM = 2
RT_ICON = 3
RT_GROUP_ICON = 14


def members(archive):
    """The archive's files by name inside its one top folder, as a function that reads one."""
    if archive.endswith(".zip"):
        z = zipfile.ZipFile(archive)
        names = {n.split("/", 1)[1]: n for n in z.namelist() if not n.endswith("/") and "/" in n}
        return names, lambda name: z.read(names[name])
    t = tarfile.open(archive, "r:gz")
    files = {m.name.split("/", 1)[1]: m for m in t.getmembers() if m.isfile() and "/" in m.name}
    return files, lambda name: t.extractfile(files[name]).read()


def pe_facts(exe):
    """The subsystem and the resource types of a PE file."""
    if exe[:2] != b"MZ":
        raise ValueError("not a Windows program (no MZ header)")
    pe = struct.unpack_from("<I", exe, 0x3C)[0]
    if exe[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a Windows program (no PE header)")
    sections, optional_size = struct.unpack_from("<H12xH", exe, pe + 6)
    optional = pe + 24
    magic = struct.unpack_from("<H", exe, optional)[0]
    subsystem = struct.unpack_from("<H", exe, optional + 68)[0]
    directories = optional + (96 if magic == 0x10B else 112)
    resource_rva, resource_size = struct.unpack_from("<II", exe, directories + 2 * 8)
    types = set()
    if resource_rva and resource_size:
        table = optional + optional_size
        for i in range(sections):
            _, size, rva, _, raw = struct.unpack_from("<8sIIII", exe, table + 40 * i)
            if rva <= resource_rva < rva + max(size, 1):
                root = raw + (resource_rva - rva)
                named, ids = struct.unpack_from("<HH", exe, root + 12)
                for e in range(named + ids):
                    entry_id = struct.unpack_from("<I", exe, root + 16 + 8 * e)[0]
                    if not entry_id & 0x80000000:
                        types.add(entry_id)
                break
    return subsystem, types


def ico_pictures(ico):
    """The picture data of each size in a Windows icon file."""
    count = struct.unpack_from("<H", ico, 4)[0]
    pictures = []
    for i in range(count):
        size, offset = struct.unpack_from("<II", ico, 6 + 16 * i + 8)
        pictures.append(ico[offset:offset + size])
    return pictures


def check(archive, rid, ico=None):
    problems = []
    files, read = members(archive)
    expected = EXPECTED[rid]
    if set(files) != expected:
        extra = sorted(set(files) - expected)
        missing = sorted(expected - set(files))
        if extra:
            problems.append(f"files the game does not run with: {', '.join(extra)}")
        if missing:
            problems.append(f"missing: {', '.join(missing)}")
    if "README.txt" in files:
        readme = read("README.txt")
        lone = readme.replace(b"\r\n", b"").count(b"\n")
        if rid.startswith("win") and lone:
            problems.append(f"README.txt has {lone} line ends without a carriage return")
        if not rid.startswith("win") and b"\r" in readme:
            problems.append("README.txt has Windows line ends")
    if rid.startswith("win") and "Tallwind.exe" in files:
        try:
            exe = read("Tallwind.exe")
            subsystem, types = pe_facts(exe)
            if subsystem != GUI_SUBSYSTEM:
                problems.append(f"Tallwind.exe is not a windowed program (subsystem {subsystem}, not {GUI_SUBSYSTEM})")
            if not {RT_ICON, RT_GROUP_ICON} <= types:
                problems.append("Tallwind.exe carries no icon")
            elif ico is not None and not all(exe.find(p) >= 0 for p in ico_pictures(ico)):
                problems.append("Tallwind.exe carries another icon than the game's")
        except (ValueError, struct.error) as e:
            problems.append(f"Tallwind.exe: {e}")
    return problems


def main():
    if len(sys.argv) not in (3, 4) or sys.argv[2] not in EXPECTED:
        sys.exit(f"usage: build/check-archive.py ARCHIVE RID [ICO] (RID: {', '.join(EXPECTED)})")
    ico = open(sys.argv[3], "rb").read() if len(sys.argv) == 4 else None
    problems = check(sys.argv[1], sys.argv[2], ico)
    for problem in problems:
        print(f"{sys.argv[1]}: {problem}", file=sys.stderr)
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
