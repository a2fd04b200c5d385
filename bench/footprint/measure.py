#!/usr/bin/env python3
"""Footprint of the app, one stats run per figure: cores used (CPU time from /proc, robust on a loaded
machine), resident memory of the app and each child (ffmpeg, Chromium), launch time to the first drawn
frame, the videos' bit rate and size (ffprobe) and their SSIM against a lossless encode of the same frames.

    bench/footprint/measure.py [--rows splash,walk,ssim,dances] [--out DIR] [--app Quorvel.dll]

Needs DISPLAY (an Xvfb of your own), xdotool, ffmpeg and ffprobe. Prints a table and writes
results.json in --out.
"""
import argparse, datetime, json, os, re, shutil, subprocess, sys, threading, time

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
TICK = os.sysconf("SC_CLK_TCK")


def proc_stat(pid):
    with open(f"/proc/{pid}/stat") as f:
        s = f.read()
    name = s[s.index("(") + 1:s.rindex(")")]
    rest = s[s.rindex(")") + 2:].split()
    return name, int(rest[1]), int(rest[11]) + int(rest[12])


def proc_mem(pid):
    """VmRSS, VmHWM, Pss and its anonymous part (heap, stacks, shared memory) in kB. Pss shares the pages several
    processes map (Chromium's), so sums add up; its file-backed rest (the program's own pages) is shared with every
    other process running the same program, so it moves with what else runs on the machine."""
    rss = hwm = anon = 0
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                rss = int(line.split()[1])
            elif line.startswith("VmHWM:"):
                hwm = int(line.split()[1])
    pss = rss
    try:
        with open(f"/proc/{pid}/smaps_rollup") as f:
            for line in f:
                if line.startswith("Pss:"):
                    pss = int(line.split()[1])
                elif line.startswith(("Pss_Anon:", "Pss_Shmem:")):
                    anon += int(line.split()[1])
    except OSError:
        pass
    return rss, hwm, pss, anon


class Sampler(threading.Thread):
    """Every period: each process of the tree under root with its CPU ticks, VmRSS and VmHWM (kB)."""

    def __init__(self, root, period=0.2):
        super().__init__(daemon=True)
        self.root, self.period, self.rows = root, period, []

    def tree(self):
        parents = {}
        for d in os.listdir("/proc"):
            if d.isdigit():
                try:
                    parents[int(d)] = proc_stat(int(d))[1]
                except (OSError, ValueError, IndexError):
                    pass
        out, todo = [self.root], [self.root]
        while todo:
            p = todo.pop()
            kids = [c for c, pp in parents.items() if pp == p]
            out += kids
            todo += kids
        return out

    def run(self):
        while os.path.exists(f"/proc/{self.root}"):
            now = time.time()
            for pid in self.tree():
                try:
                    name, _, ticks = proc_stat(pid)
                    rss, hwm, pss, anon = proc_mem(pid)
                except (OSError, ValueError, IndexError):
                    continue
                if rss == 0:
                    continue
                self.rows.append((now, pid, name, ticks, rss, hwm, pss, anon))
            time.sleep(self.period)

    # --- figures over a time span ---
    def kind(self, pid_name):
        return "app" if pid_name[0] == self.root else pid_name[1]

    def cores(self, t0, t1, who=None):
        """CPU seconds per wall second of the processes (app, or children by name, or all) in [t0, t1]."""
        first, last = {}, {}
        for t, pid, name, ticks, *_ in self.rows:
            if not t0 <= t <= t1:
                continue
            k = "app" if pid == self.root else name
            if who is not None and k != who and not (who == "children" and pid != self.root):
                continue
            first.setdefault(pid, ticks)
            last[pid] = ticks
        # A process that started inside the span counts from zero.
        started = {pid for pid in first if not any(r[1] == pid and r[0] < t0 for r in self.rows)}
        total = sum(last[p] - (0 if p in started and p != self.root else first[p]) for p in last)
        return total / TICK / max(1e-6, t1 - t0)

    def at(self, t, who="app"):
        best = None
        for row in self.rows:
            if (row[1] == self.root) == (who == "app") and row[0] <= t:
                best = row
        return best

    def peak_sum(self, t0=0, t1=1e18):
        """Largest sum of Pss over the tree at one sample, with each process's part."""
        by_time = {}
        for t, pid, name, _, _, _, rss, _ in self.rows:
            if t0 <= t <= t1:
                by_time.setdefault(t, []).append((pid, name, rss))
        best_t, best = None, 0
        for t, procs in by_time.items():
            s = sum(p[2] for p in procs)
            if s > best:
                best_t, best = t, s
        parts = {}
        for pid, name, rss in by_time.get(best_t, []):
            k = "app" if pid == self.root else name
            parts[k] = parts.get(k, 0) + rss
        return best, parts

    def hwm(self, name, t0=0, t1=1e18):
        """Largest VmHWM of any one process of that name (or the app) seen in the span."""
        vals = [r[5] for r in self.rows if t0 <= r[0] <= t1 and (("app" if r[1] == self.root else r[2]) == name)]
        return max(vals) if vals else 0

    def family_peak(self, name_prefix, t0=0, t1=1e18, anon=False):
        """Largest sum of Pss (or its anonymous part) of the processes whose name starts with the prefix (Chromium's many)."""
        by_time = {}
        for t, pid, name, _, _, _, pss, anon_pss in self.rows:
            if t0 <= t <= t1 and pid != self.root and name.startswith(name_prefix):
                by_time[t] = by_time.get(t, 0) + (anon_pss if anon else pss)
        return max(by_time.values()) if by_time else 0

    def count(self, name_prefix, t0=0, t1=1e18):
        """Most processes of that name alive at one sample."""
        by_time = {}
        for t, pid, name, *_ in self.rows:
            if t0 <= t <= t1 and pid != self.root and name.startswith(name_prefix):
                by_time[t] = by_time.get(t, 0) + 1
        return max(by_time.values()) if by_time else 0


LOG_TIME = re.compile(r"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) ")


def log_times(log, pattern):
    """Wall times (epoch s) of the log lines matching the pattern."""
    out = []
    for line in log.splitlines():
        m = LOG_TIME.match(line)
        if m and re.search(pattern, line):
            t = datetime.datetime.strptime(m.group(1), "%Y-%m-%d %H:%M:%S.%f")
            out.append(t.replace(tzinfo=datetime.datetime.now().astimezone().tzinfo).timestamp())
    return out


def mark(log, name):
    t = log_times(log, r"script: mark " + re.escape(name) + r"$")
    if not t:
        raise SystemExit(f"no mark {name} in the log")
    return t[0]


def run_app(args, data, script, env_extra=None, first_frame=False, timeout=900):
    env = dict(os.environ, LIBGL_ALWAYS_SOFTWARE="1", LANG="en_US.UTF-8")
    env.update(env_extra or {})
    spath = os.path.join(data, "..", os.path.basename(data) + "-script.txt")
    with open(spath, "w") as f:
        f.write(script)
    cmd = ["dotnet", args.app, "--data-dir", data, "--window", "540x960", "--script", os.path.abspath(spath)] + args.extra
    logf = os.path.join(data, "logs", "quorvel.log")
    skip = os.path.getsize(logf) if os.path.exists(logf) else 0
    launched = time.time()
    p = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, env=env)
    s = Sampler(p.pid)
    s.start()
    frame = None
    if first_frame:
        r = subprocess.run([sys.executable, os.path.join(HERE, "firstframe.py"), str(p.pid)], capture_output=True, text=True)
        frame = float(r.stdout) if r.returncode == 0 else None
    out, _ = p.communicate(timeout=timeout)
    s.join()
    log = ""
    if os.path.exists(logf):
        with open(logf, "rb") as f:
            f.seek(skip)
            log = f.read().decode("utf-8", "replace")
    if p.returncode != 0:
        print(out[-3000:], file=sys.stderr)
        print("\n".join(l for l in log.splitlines() if "ERROR" in l or "WARN" in l)[-3000:], file=sys.stderr)
        raise SystemExit(f"the app exited with {p.returncode}")
    return s, log, out, launched, frame


def ffprobe(path):
    r = subprocess.run(["ffprobe", "-v", "error", "-show_entries", "format=duration,size,bit_rate:stream=codec_type,bit_rate,nb_frames",
                        "-of", "json", path], capture_output=True, text=True, check=True)
    j = json.loads(r.stdout)
    video = next(s for s in j["streams"] if s["codec_type"] == "video")
    return {"size_mb": int(j["format"]["size"]) / 1e6, "seconds": float(j["format"]["duration"]),
            "video_mbit": int(video.get("bit_rate", 0)) / 1e6, "frames": int(video.get("nb_frames", 0))}


def ssim(encoded, lossless):
    r = subprocess.run(["ffmpeg", "-hide_banner", "-nostats", "-i", encoded, "-i", lossless, "-lavfi",
                        # Frame by frame: the two containers round their time stamps differently.
                        "[0:v]setpts=N/30/TB[a];[1:v]setpts=N/30/TB[b];[a][b]ssim", "-f", "null", "-"],
                       capture_output=True, text=True)
    m = re.search(r"SSIM .* All:([0-9.]+)", r.stderr)
    return float(m.group(1)) if m else None


def face_photo(out):
    path = os.path.join(out, "face.png")
    if not os.path.exists(path):
        subprocess.run(["ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=512x512", "-frames:v", "1", path], check=True)
    return path


def fresh(out, name, prewarm_args=None):
    data = os.path.join(out, name)
    shutil.rmtree(data, ignore_errors=True)
    os.makedirs(data)
    return data


def prewarm(args, data):
    """A first run, so the measured one is a returning user's (settings, music cache, consent answered)."""
    run_app(args, data, "expect-scene 0_Splash 30\nwait 4\nquit 0\n")


def row_splash(args, out, res):
    data = fresh(out, "splash")
    prewarm(args, data)
    s, log, _, launched, frame = run_app(args, data, "expect-scene 0_Splash 30\nlog mark splash\nwait 5\nlog mark idle0\nwait 10\nlog mark idle1\nquit 0\n", first_frame=True)
    t0, t1 = mark(log, "idle0"), mark(log, "idle1")
    res["launch_to_first_frame_s"] = round(frame - launched, 3) if frame else None
    res["idle_splash_cores"] = round(s.cores(t0, t1, "app"), 2)
    res["splash_rss_mb"] = round(s.at(t0)[4] / 1024, 1)
    res["splash_hwm_mb"] = round(s.hwm("app", 0, t1) / 1024, 1)
    server = log_times(log, r"Built-in ad server on")
    res["server_up_after_launch_s"] = round(server[0] - launched, 3) if server else None


def row_newuser(args, out, res):
    """A new user's launch (no settings, no music cache): first frame, cores and memory over the first seconds, and
    when the splash music is ready."""
    data = fresh(out, "newuser")
    s, log, _, launched, frame = run_app(args, data, "expect-scene 0_Splash 30\nwait 8\nlog mark end\nquit 0\n", first_frame=True)
    res["new_user_launch_to_first_frame_s"] = round(frame - launched, 3) if frame else None
    res["new_user_cores_first_3s"] = round(s.cores(launched, launched + 3, "app"), 2)
    res["new_user_rss_at_5s_mb"] = round(s.at(launched + 5)[4] / 1024, 1)
    res["new_user_hwm_mb"] = round(s.hwm("app", 0, mark(log, "end")) / 1024, 1)
    music = log_times(log, r"MusicClips-1: ")
    res["new_user_music_ready_after_launch_s"] = round(music[0] - launched, 3) if music else None


WALK = """expect-scene 0_Splash 30
wait 1
click MoreAppsButton 5
expect-log "Web view" 30
log mark page
wait 10
log mark page1
key Escape
wait 1
click StartButton 5
expect-scene 0_PonerCaras 10
click NextButton 5
expect-scene 0_2_ElegirEscena 10
log mark choice
wait 10
log mark choice1
click Dance1 5
expect-scene 1-EEUU 15
log mark dance
expect-log "Saved recording to: " 90
log mark saved
wait 3
log mark result
click SaveHdButton 5
log mark hd
expect-log "aaa HdExport-2" 600
log mark hd1
wait 1
quit 0
"""


def row_walk(args, out, res, name="walk", env=None):
    data = fresh(out, name)
    prewarm(args, data)
    extra = ["--face1", face_photo(out), "--face2", face_photo(out)]
    saved_args = args.extra
    args.extra = saved_args + extra
    try:
        s, log, stdout, *_ = run_app(args, data, WALK, env_extra=env)
    finally:
        args.extra = saved_args
    m = {k: mark(log, k) for k in ["page", "page1", "choice", "choice1", "dance", "saved", "result", "hd", "hd1"]}
    video = re.search(r"Saved recording to: (.+)", log).group(1).strip()
    hd = re.search(r"aaa HdExport-2: saved (.+?) \((\d+) frames in ([0-9.]+) s, ([0-9.]+) fps\)", log)
    pages = re.findall(r"Web view (\S+): (\d+) pictures, ([0-9.]+) per second", log)
    return s, log, stdout, m, video, hd, pages


def row_walk_figures(args, out, res):
    s, log, stdout, m, video, hd, pages = row_walk(args, out, res)
    res["recording_cores_app"] = round(s.cores(m["dance"] + 2, m["saved"] - 1, "app"), 2)
    res["recording_cores_ffmpeg"] = round(s.cores(m["dance"] + 2, m["saved"] - 1, "ffmpeg"), 2)
    res["page_cores_app"] = round(s.cores(m["page"] + 2, m["page1"], "app"), 2)
    res["page_cores_chromium"] = round(s.cores(m["page"] + 2, m["page1"], "chromium"), 2)
    res["choice_cores_app"] = round(s.cores(m["choice"] + 2, m["choice1"], "app"), 2)
    res["choice_cores_chromium"] = round(s.cores(m["choice"] + 2, m["choice1"], "chromium"), 2)
    res["result_cores_app"] = round(s.cores(m["saved"] + 0.5, m["result"], "app"), 2)
    peak, parts = s.peak_sum(0, m["hd"])
    res["walk_peak_sum_mb"] = round(peak / 1024, 1)
    res["walk_peak_parts_mb"] = {k: round(v / 1024, 1) for k, v in parts.items()}
    res["walk_app_hwm_mb"] = round(s.hwm("app", 0, m["hd"]) / 1024, 1)
    res["walk_ffmpeg_hwm_mb"] = round(s.hwm("ffmpeg", m["dance"], m["hd"]) / 1024, 1)
    res["walk_chromium_peak_mb"] = round(s.family_peak("chrom", 0, m["hd"]) / 1024, 1)
    res["walk_chromium_anon_peak_mb"] = round(s.family_peak("chrom", 0, m["hd"], anon=True) / 1024, 1)
    res["walk_chromium_processes"] = s.count("chrom", 0, m["hd"])
    res["hd_ffmpeg_hwm_mb"] = round(s.hwm("ffmpeg", m["hd"], m["hd1"] + 1) / 1024, 1)
    res["hd_cores_app"] = round(s.cores(m["hd"] + 1, m["hd1"], "app"), 2)
    res["hd_cores_ffmpeg"] = round(s.cores(m["hd"] + 1, m["hd1"], "ffmpeg"), 2)
    res["video"] = ffprobe(video)
    if hd:
        res["hd_video"] = ffprobe(hd.group(1))
        res["hd_speed_x_realtime"] = round(float(hd.group(4)) / 30, 2)
    if hd:
        os.remove(hd.group(1))  # the export went to the user's Videos folder
    res["pages"] = [{"view": v, "pictures": int(n), "per_second": float(r)} for v, n, r in pages]
    res["stats_lines"] = [l for l in stdout.splitlines() if l.startswith("stats:")]


def row_ssim(args, out, res):
    """The same walk at a fixed step with ffmpeg also writing a lossless copy of the frames it encodes."""
    lossless = os.path.join(out, "lossless")
    shutil.rmtree(lossless, ignore_errors=True)
    os.makedirs(lossless)
    saved = args.extra
    args.extra = saved + ["--ffmpeg", os.path.join(HERE, "ffmpeg-lossless"), "--fixed-step", str(1 / 30)]
    try:
        s, log, stdout, m, video, hd, pages = row_walk(args, out, res, name="ssim", env={"LOSSLESS_DIR": lossless})
    finally:
        args.extra = saved
    def twin(path):
        return os.path.join(lossless, os.path.basename(path) + ".lossless.mkv")
    res["ssim_video"] = ssim(video, twin(video))
    res["ssim_video_file"] = ffprobe(video)
    if hd:
        # The HD file is moved into the Videos folder; its lossless twin carries the recording's own name.
        twins = [f for f in os.listdir(lossless) if f.startswith("dance-hd")]
        if twins:
            res["ssim_hd"] = ssim(hd.group(1), os.path.join(lossless, twins[0]))
            res["ssim_hd_file"] = ffprobe(hd.group(1))
        os.remove(hd.group(1))


def row_dances(args, out, res):
    """Ten dances in one window process (fixed step); resident memory minus the managed heap at each load."""
    data = fresh(out, "dances")
    prewarm(args, data)
    names = ["1-EEUU", "2-Espanya", "3-Brasil", "4-India", "5-Japon", "6-China", "7-Alemania", "8-Canada", "9-Rusia", "10-Sudafrica"]
    lines = ["expect-scene 0_Splash 30", "load 0_2_ElegirEscena", "expect-scene 0_2_ElegirEscena 10"]
    for i, n in enumerate(names, 1):
        # Longer than the longest recording (34 s) and its finishing.
        lines += [f"click Dance{i} 5", f"expect-scene {n} 20", "wait 36", f"log mark d{i}"]
        lines += ["load 0_2_ElegirEscena", "expect-scene 0_2_ElegirEscena 10", "wait 1"]
    lines += ["quit 0"]
    saved = args.extra
    args.extra = saved + ["--fixed-step", str(1 / 30), "--stats", "--face1", face_photo(out), "--face2", face_photo(out)]
    try:
        s, log, stdout, *_ = run_app(args, data, "\n".join(lines) + "\n", timeout=1800)
    finally:
        args.extra = saved
    res["dances_recorded"] = len(re.findall(r"Saved recording to: ", log))
    scene_line = next(l for l in stdout.splitlines() if l.startswith("stats: memory at scene loads"))
    loads = re.findall(r"(\S+)=(\d+)MB\(heap (\d+)MB\)", scene_line)
    choice = [(int(r), int(h)) for n, r, h in loads if n == "0_2_ElegirEscena"]
    res["dances_choice_rss_heap_mb"] = choice
    native = [r - h for r, h in choice]
    res["dances_native_mb"] = native
    # The first load is before any dance; entry d follows dance d.
    if len(native) >= 11:
        res["native_growth_mb_per_dance_3_to_10"] = round((native[10] - native[3]) / 7, 2)
        res["rss_growth_mb_per_dance_3_to_10"] = round((choice[10][0] - choice[3][0]) / 7, 2)


def row_page(args, out, res):
    """App frame p95 (--stats: frames back to back) on the splash, without and with a house page open."""
    figures = {}
    for name, script in [("nopage", "expect-scene 0_Splash 30\nwait 15\nquit 0\n"),
                         ("page", "expect-scene 0_Splash 30\nwait 1\nclick MoreAppsButton 5\nwait 15\nquit 0\n")]:
        data = fresh(out, "p95-" + name)
        prewarm(args, data)
        saved = args.extra
        args.extra = saved + ["--stats"]
        try:
            s, log, stdout, *_ = run_app(args, data, script)
        finally:
            args.extra = saved
        line = next(l for l in stdout.splitlines() if l.startswith("stats: frames="))
        figures[name] = {k: float(v) for k, v in re.findall(r"(p50|p95|p99)=([0-9.]+)ms", line)}
        pages = re.findall(r"Web view (\S+): (\d+) pictures, ([0-9.]+) per second", log)
        if pages:
            figures[name]["pages"] = pages
    res["frame_ms"] = figures


ROWS = {"page": row_page, "splash": row_splash, "newuser": row_newuser, "walk": row_walk_figures, "ssim": row_ssim, "dances": row_dances}


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--rows", default="splash,page,walk,ssim,dances")
    ap.add_argument("--out", default="/tmp/quorvel-footprint")
    ap.add_argument("--app", default=os.path.join(REPO, "src/Quorvel.App/bin/Release/net10.0/Quorvel.dll"))
    ap.add_argument("extra", nargs="*", help="more app arguments")
    args = ap.parse_args()
    os.makedirs(args.out, exist_ok=True)
    res = {"when": datetime.datetime.now(datetime.timezone.utc).isoformat(timespec="seconds"),
           "load_average": os.getloadavg(), "cores_on_machine": os.cpu_count()}
    for r in args.rows.split(","):
        t = time.time()
        ROWS[r](args, args.out, res)
        res[f"row_{r}_seconds"] = round(time.time() - t, 1)
        res["load_average_after_" + r] = os.getloadavg()
        print(json.dumps(res, indent=1), flush=True)
    with open(os.path.join(args.out, "results.json"), "w") as f:
        json.dump(res, f, indent=1)


if __name__ == "__main__":
    main()
