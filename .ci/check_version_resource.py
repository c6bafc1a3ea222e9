#!/usr/bin/env python3
"""Checks the strings of the version resource of skyshaft.exe in the Windows archive named on the
command line: the product and description say Skyshaft, the company and copyright are LICENSE's."""
import pathlib
import re
import sys
import zipfile

with zipfile.ZipFile(sys.argv[1]) as archive:
    exe = archive.read(next(n for n in archive.namelist() if n.endswith("/skyshaft.exe")))
license_text = (pathlib.Path(__file__).resolve().parent.parent / "LICENSE").read_text(encoding="utf-8")
holder = re.search(r"^Copyright \(c\) \d{4} (.+)$", license_text, re.M)
if not holder:
    sys.exit("version resource: LICENSE names no copyright holder")

# The resource's strings are UTF-16, each key followed by its value after padding to 32 bits.
text = exe.decode("utf-16-le", errors="replace")
found = {m.group(1): m.group(2) for m in re.finditer(r"(CompanyName|FileDescription|ProductName|LegalCopyright)\x00+([^\x00]+)\x00", text)}
want = {
    "ProductName": "Skyshaft",
    "FileDescription": "Skyshaft",
    "CompanyName": holder.group(1),
    "LegalCopyright": holder.group(0),
}
wrong = [f"{key} is {found.get(key)!r}, not {value!r}" for key, value in want.items() if found.get(key) != value]
if wrong:
    sys.exit("version resource: " + "; ".join(wrong))
print("version resource: " + ", ".join(f"{key} {found[key]!r}" for key in want))
