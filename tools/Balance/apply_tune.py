#!/usr/bin/env python3
"""Writes the figures printed by `Liyuan.Balance --tune` into the config tables, keeping the files' indented form.

usage: dotnet tools/Balance/bin/Debug/net10.0/Liyuan.Balance.dll assets/config --tune | python3 tools/Balance/apply_tune.py assets/config
"""
import json, re, sys

folder = sys.argv[1]
text = sys.stdin.read()
prices = [int(x) for x in re.search(r"fog prices: (.*)", text).group(1).split(", ")]
levs = {int(a): int(b) for a, b in (p.split(":") for p in re.search(r"playLev: (.*)", text).group(1).split(", "))}
monsters = {int(m[0]): (m[1], m[2], m[3]) for m in re.findall(r"monster (\d+) \S+: hp ([\d.]+) atk ([\d.]+) def ([\d.]+)", text)}

def dump_like(original, rows):
    """The rows in the layout of the original text: one row a line, or indented one field a line."""
    lines = original.splitlines()
    end = "\n" if original.endswith("\n") else ""
    if len(lines) > 1 and lines[1].lstrip().startswith("{") and lines[1].rstrip().endswith(("},", "}")):
        return "[\n" + ",\n".join("  " + json.dumps(r, ensure_ascii=False) for r in rows) + "\n]" + end
    return json.dumps(rows, ensure_ascii=False, indent=1) + end

def rewrite(name, edit):
    path = f"{folder}/{name}.json"
    original = open(path, encoding="utf-8").read()
    rows = json.loads(original)
    for i, r in enumerate(rows):
        edit(i, r)
    with open(path, "w", encoding="utf-8") as f:
        f.write(dump_like(original, rows))

def fog(i, r):
    r["species"] = prices[i]
rewrite("AreaFogUnlockConfig", fog)

def area(i, r):
    r["playLev"] = levs[i]
rewrite("AreaConfig", area)

def fmt(v):
    v = float(v)
    return str(int(v)) if v == int(v) else str(v)

def enemy(i, r):
    if r["id"] not in monsters:
        return
    hp, atk, df = monsters[r["id"]]
    stats = [s for s in r["mosattr"].split(";") if s]
    out = []
    for s in stats:
        k, v = s.strip("[]").split(",")
        if k == "1": v = fmt(hp)
        elif k == "2": v = fmt(atk)
        elif k == "3": v = fmt(df)
        out.append(f"[{k},{v}]")
    r["mosattr"] = ";".join(out)
rewrite("EnemyConfig", enemy)
