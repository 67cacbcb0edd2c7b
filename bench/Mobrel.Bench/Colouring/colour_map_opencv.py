#!/usr/bin/python3
"""The OpenCV reference of the colour-map benchmark (bench/Mobrel.Bench, verb colour-map).

Run by the benchmark with Debian's python3 and python3-opencv (apt-get install python3-opencv; /usr/bin/python3,
since a pyenv python on PATH lacks Debian's cv2). Arguments: the raw RGB capture, its width and height, the page's
corners (top-left, top-right, bottom-right, bottom-left, x y each), the output side, the runs, a scratch folder,
and the output JPEG quality. Prints one JSON line of medians in milliseconds.

The pipeline is the one the app runs, step for step: the capture encoded as JPEG (quality 75) and written, read and
decoded, warped (cv2.warpPerspective, bilinear) to the output size, encoded, written, read and decoded again.
"""
import json
import os
import sys
import time

import cv2
import numpy as np


def median_ms(f, runs):
    for _ in range(3):
        f()
    times = []
    for _ in range(runs):
        t = time.perf_counter()
        f()
        times.append((time.perf_counter() - t) * 1000)
    times.sort()
    n = len(times)
    return times[n // 2] if n % 2 else (times[n // 2 - 1] + times[n // 2]) / 2


def main():
    raw, w, h = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
    quad = np.float32([float(v) for v in sys.argv[4:12]]).reshape(4, 2)
    side, runs, scratch, quality = int(sys.argv[12]), int(sys.argv[13]), sys.argv[14], int(sys.argv[15])
    # OpenCV keeps pixels as BGR: the order does not change the work.
    capture = np.fromfile(raw, np.uint8).reshape(h, w, 3)[:, :, ::-1].copy()
    target = np.float32([[0, 0], [side, 0], [side, side], [0, side]])
    m = cv2.getPerspectiveTransform(quad, target)
    first = os.path.join(scratch, "cv-capture.jpg")
    second = os.path.join(scratch, "cv-page.jpg")

    def pipeline():
        ok, data = cv2.imencode(".jpg", capture, [cv2.IMWRITE_JPEG_QUALITY, 75])
        with open(first, "wb") as f:
            f.write(data.tobytes())
        with open(first, "rb") as f:
            photo = cv2.imdecode(np.frombuffer(f.read(), np.uint8), cv2.IMREAD_COLOR)
        page = cv2.warpPerspective(photo, m, (side, side), flags=cv2.INTER_LINEAR)
        ok, data = cv2.imencode(".jpg", page, [cv2.IMWRITE_JPEG_QUALITY, quality])
        with open(second, "wb") as f:
            f.write(data.tobytes())
        with open(second, "rb") as f:
            cv2.imdecode(np.frombuffer(f.read(), np.uint8), cv2.IMREAD_COLOR)

    threads = cv2.getNumThreads()
    result = {"opencv": cv2.__version__, "threads": threads, "pipeline": median_ms(pipeline, runs)}
    cv2.setNumThreads(1)
    result["warp_single"] = median_ms(lambda: cv2.warpPerspective(capture, m, (side, side), flags=cv2.INTER_LINEAR), runs)
    cv2.setNumThreads(threads)
    result["warp"] = median_ms(lambda: cv2.warpPerspective(capture, m, (side, side), flags=cv2.INTER_LINEAR), runs)
    for p in (first, second):
        if os.path.exists(p):
            os.remove(p)
    print(json.dumps(result))


if __name__ == "__main__":
    main()
