#!/usr/bin/env python3
"""Window benchmark: the game's menu, a still start screen and a game waiting for a tap against a
bare Raylib-cs loop.

The game runs as released for Linux (packaging/publish.sh: compiled ahead of time) and as built
for development (run by the .NET runtime); the bare loop runs by the .NET runtime and compiled
ahead of time too, so that each form of the game has a floor built the same way. Each runs in a
540x960 window at 60 frames a second under the same X display (DISPLAY, or an Xvfb of its own),
all interleaved, several rounds. Each game row keeps its data folder from a short start before the
rounds to the end, as a player's stays from one start to the next. Prints a Markdown table of
medians: CPU seconds over 10 s, resident memory after 5 s, start to the first frame (the menu) on screen, each against its own
floor; the menu complete (its banner shown and the layouts above it in place: the picture's layout
changes no more), against the floor's first frame; fragments shaded per drawn frame (counted by the software driver, GALLIUM_HUD), batches per
drawn frame, frames drawn and not drawn. Then the whole process's bytes per answer
(bench/Quarvel.Bench's "process" rows).

    python3 bench/window-bench.py [--rounds N]
"""
import argparse, glob, os, re, shutil, statistics, subprocess, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
BARE_PROJECT = os.path.join(ROOT, "bench/Quarvel.BareLoop")
BARE = os.path.join(BARE_PROJECT, "bin/Release/net10.0/Quarvel.BareLoop.dll")
GAME = os.path.join(ROOT, "src/Quarvel.Desktop/bin/Release/net10.0/Quarvel.Desktop.dll")
# The same options as the released game's.
AOT = ["-r", "linux-x64", "-p:PublishAot=true", "-p:CppCompilerAndLinker=gcc"]
MEMORY_AT, CPU_FROM, CPU_TO, RUN_FOR = 5.0, 6.0, 16.0, 17
TICKS = os.sysconf("SC_CLK_TCK")

# The menu as it starts; Colour Dots chosen on the menu and started, then left waiting for a tap.
SCRIPTS = {
    "menu, four previews": f"wait {RUN_FOR}\nquit\n",
    "Colour Dots' start screen, nothing moves": f"frames 2\nclick Menu/#1\nwait {RUN_FOR}\nquit\n",
    "Colour Dots waiting for a tap": f"frames 2\nclick Menu/#1\nframes 2\nclick GameStartPanel\nwait {RUN_FOR - 1}\nquit\n",
}
FRAGMENTS_FOR = 6


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICKS  # utime and stime


def resident_mib(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    return float("nan")


def sleep_until(start, offset):
    time.sleep(max(0.0, start + offset - time.monotonic()))


def measure(command, env):
    """Runs one program; its CPU seconds over 10 s, resident MiB after 5 s and standard output."""
    start = time.monotonic()
    process = subprocess.Popen(command, env=env, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    sleep_until(start, MEMORY_AT)
    memory = resident_mib(process.pid)
    sleep_until(start, CPU_FROM)
    cpu_from = cpu_seconds(process.pid)
    sleep_until(start, CPU_TO)
    cpu = cpu_seconds(process.pid) - cpu_from
    out, _ = process.communicate(timeout=60)
    if process.returncode != 0:
        raise SystemExit(f"{' '.join(command)} exited with {process.returncode}")
    return cpu, memory, out


def run_bare(command, env):
    cpu, memory, out = measure(command + [str(RUN_FOR)], env)
    shown = float(re.search(r"first frame on screen ([0-9.]+) s", out).group(1))
    return cpu, memory, shown, None, shown


def logged_at(log, pattern):
    """The time of the first log line that matches, in seconds of the day; None without one."""
    line = re.search(r"^\S+ (\d+):(\d+):([0-9.]+) .*" + pattern, log, re.M)
    if line is None:
        return None
    hours, minutes, seconds = line.groups()
    return int(hours) * 3600 + int(minutes) * 60 + float(seconds)


def short(script, seconds):
    """The script with its long wait cut to the given seconds."""
    return script.replace(f"wait {RUN_FOR}", f"wait {seconds}").replace(f"wait {RUN_FOR - 1}", f"wait {seconds}")


def warm_up(command, script, env, data):
    """A short start in the data folder, as a player's earlier one: it leaves the runtime's profile
    of what a start compiles, which the next start compiles ahead on other cores (run by .NET)."""
    folder = tempfile.mkdtemp(prefix="quarvel-warm-up-")
    try:
        path = os.path.join(folder, "script.txt")
        with open(path, "w") as f:
            f.write(short(script, 2))
        subprocess.run(command + ["--seed", "1", "--size", "540x960", "--data-dir", data, "--script", path],
                       env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=60, check=True)
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def run_game(command, script, env, data):
    folder = tempfile.mkdtemp(prefix="quarvel-bench-")
    log_path = os.path.join(data, "quarvel.log")
    if os.path.exists(log_path):
        os.remove(log_path)  # this run's lines only
    try:
        path = os.path.join(folder, "script.txt")
        with open(path, "w") as f:
            f.write(script)
        cpu, memory, _ = measure(command + ["--seed", "1", "--size", "540x960", "--data-dir", data, "--script", path], env)
        with open(log_path) as f:
            log = f.read()
        shown = int(re.search(r"on screen (\d+) ms after the start", log).group(1)) / 1000
        batches = float(re.search(r"batches per drawn frame: mean ([0-9.]+)", log).group(1))
        drawn = re.search(r"drawing: (\d+) frames drawn, (\d+) unchanged", log)
        # Complete when the banner is shown: the first frame's time plus the log's time between the two,
        # or the first frame itself when the banner was in it.
        banner = logged_at(log, "the banner is shown")
        complete = None if banner is None else shown + max(0.0, banner - logged_at(log, "on screen"))
        return cpu, memory, shown, (batches, int(drawn.group(1)), int(drawn.group(2))), complete
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def fragments(command, script, env):
    """Fragments the software driver shaded per drawn frame (the median), in a short run of its own."""
    folder = tempfile.mkdtemp(prefix="quarvel-fragments-")
    try:
        path = os.path.join(folder, "script.txt")
        with open(path, "w") as f:
            f.write(short(script, FRAGMENTS_FOR))
        hud = dict(env, GALLIUM_HUD="ps-invocations", GALLIUM_HUD_VISIBLE="false", GALLIUM_HUD_PERIOD="0",
                   GALLIUM_HUD_DUMP_DIR=folder)
        subprocess.run(command + ["--seed", "1", "--size", "540x960", "--data-dir", os.path.join(folder, "data"),
                                  "--script", path], env=hud, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL,
                       timeout=60, check=True)
        dump = os.path.join(folder, "ps_invocations")
        if not os.path.exists(dump):
            return None  # not the software driver
        with open(dump) as f:
            counts = [float(line) for line in f if line.strip()]
        return statistics.median(counts) if counts else None
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def process_rows():
    """The whole process's bytes per answer, as bench/Quarvel.Bench measures them."""
    bench = os.path.join(ROOT, "bench/Quarvel.Bench")
    subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", bench], check=True, stdout=subprocess.DEVNULL)
    dll = os.path.join(bench, "bin/Release/net10.0/Quarvel.Bench.dll")
    return subprocess.run(["dotnet", dll, "process"], check=True, capture_output=True, text=True).stdout


def with_display():
    """The environment to run in, and the Xvfb started for it (None when DISPLAY is set)."""
    env = dict(os.environ)
    if env.get("DISPLAY"):
        return env, None
    display = ":%d" % (90 + os.getpid() % 100)
    xvfb = subprocess.Popen(["Xvfb", display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    time.sleep(1)
    env["DISPLAY"] = display
    return env, xvfb


def build(folder):
    """The four programs, built: each bare loop and each form of the game, as a command."""
    quiet = {"check": True, "stdout": subprocess.DEVNULL}
    for project in (BARE_PROJECT, "src/Quarvel.Desktop"):
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", os.path.join(ROOT, project)], **quiet)
    bare_aot = os.path.join(folder, "bare")
    subprocess.run(["dotnet", "publish", "-c", "Release", "-v", "q", "--nologo", *AOT, "-o", bare_aot, BARE_PROJECT], **quiet)
    subprocess.run([os.path.join(ROOT, "packaging/publish.sh"), "--out", os.path.join(folder, "release"), "linux-x64"], **quiet)
    release = glob.glob(os.path.join(folder, "release", "quarvel-*-linux-x64", "quarvel"))[0]
    return {
        "bare": ["dotnet", BARE],
        "bare, compiled": [os.path.join(bare_aot, "Quarvel.BareLoop")],
        "released": [release],
        "run by .NET": ["dotnet", GAME],
    }


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--rounds", type=int, default=3)
    rounds = parser.parse_args().rounds
    folder = tempfile.mkdtemp(prefix="quarvel-window-bench-")
    try:
        commands = build(folder)
        env, xvfb = with_display()
        bares = {"bare Raylib-cs loop, run by .NET": commands["bare"],
                 "bare Raylib-cs loop, compiled ahead of time": commands["bare, compiled"]}
        games = {f"{name} ({form})": (commands[form], script)
                 for form in ("released", "run by .NET") for name, script in SCRIPTS.items()}
        rows = {name: [] for name in [*bares, *games]}
        # Each game row starts in a data folder of its own, kept from round to round, as a player's is.
        data = {name: os.path.join(folder, f"data-{i}") for i, name in enumerate(games)}
        try:
            for name, (command, script) in games.items():
                warm_up(command, script, env, data[name])
            for _ in range(rounds):
                for name, command in bares.items():
                    rows[name].append(run_bare(command, env))
                for name, (command, script) in games.items():
                    rows[name].append(run_game(command, script, env, data[name]))
            # Fragments do not depend on the form: counted once per screen, with the development build.
            shaded = {name: fragments(commands["run by .NET"], script, env) for name, script in SCRIPTS.items()}
        finally:
            if xvfb is not None:
                xvfb.terminate()
    finally:
        shutil.rmtree(folder, ignore_errors=True)

    def median(runs, i):
        return statistics.median(run[i] for run in runs)

    floor_rows = list(bares)
    floor_of = {name: floor_rows[1] if "(released)" in name or "compiled" in name else floor_rows[0] for name in rows}
    print(f"{rounds} interleaved rounds, medians; {os.cpu_count()} CPUs, {cpu_model()}, load {os.getloadavg()[0]:.1f} at the end\n")
    print("| program | CPU s / 10 s | × own floor | resident MiB after 5 s | × own floor | first frame (menu) on screen s "
          "| × own floor | menu complete s | × floor's first frame | fragments / drawn frame | batches / drawn frame | frames drawn / not drawn |")
    print("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|")
    for name, runs in rows.items():
        floor = rows[floor_of[name]]
        figures = [median(runs, i) for i in range(3)]
        ratios = [figures[i] / median(floor, i) for i in range(3)]
        drawing = runs[len(runs) // 2][3]
        batches = f"{statistics.median(r[3][0] for r in runs):.1f}" if drawing else "–"
        frames = f"{drawing[1]} / {drawing[2]}" if drawing else "all"
        screen = next((s for s in SCRIPTS if name.startswith(s)), None)
        count = shaded.get(screen) if screen else None
        fragment_text = f"{count / 1e6:.2f} M" if count else "–"
        # Only the menu rows stay on the menu; a bare loop's first frame is all it shows.
        if name.startswith("menu") or not drawing:
            complete = median(runs, 4)
            complete_text = f"{complete:.2f} | {complete / median(floor, 2):.2f}"
        else:
            complete_text = "– | –"
        print(f"| {name} | {figures[0]:.2f} | {ratios[0]:.2f} | {figures[1]:.0f} | {ratios[1]:.2f} | {figures[2]:.2f} | {ratios[2]:.2f} "
              f"| {complete_text} | {fragment_text} | {batches} | {frames} |")
    print(f"\nThe window has {540 * 960 / 1e6:.2f} M pixels.\n")
    print(process_rows())


def cpu_model():
    with open("/proc/cpuinfo") as f:
        for line in f:
            if line.startswith("model name"):
                return line.split(":", 1)[1].strip()
    return "unknown CPU"


if __name__ == "__main__":
    main()
