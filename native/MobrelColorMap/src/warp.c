/* The perspective warp: every output pixel's centre goes through the homography into the photograph and is
   sampled bilinearly (8-bit weights), clamped at the photograph's edges. */
#include <stdlib.h>
#include <string.h>

#if defined(__SSE2__)
#include <emmintrin.h>
#endif

#include "internal.h"

#if !defined(_WIN32)
#include <pthread.h>
#include <unistd.h>
#endif

typedef struct {
    const rgb_image *src;
    const homography *hm;
    uint8_t *dst;
    int dst_w, row0, row1;
} warp_job;

/* Output pixels are mapped exactly every SPAN pixels and linearly in between: over 16 pixels the perspective's
   curvature moves a sample by far less than a hundredth of a pixel, and it saves a division per pixel. */
#define SPAN 16

static inline void sample_clamped(const rgb_image *src, float su, float sv, uint8_t *out)
{
    const int sw = src->width, sh = src->height;
    /* Sample positions in 1/256 pixel; the last column/row pair starts one short of the edge. */
    const int max_x = (sw > 1 ? sw - 1 : 0) * 256, max_y = (sh > 1 ? sh - 1 : 0) * 256;
    int ix = su <= 0.f ? 0 : (su >= (float)sw ? max_x : (int)(su * 256.f));
    int iy = sv <= 0.f ? 0 : (sv >= (float)sh ? max_y : (int)(sv * 256.f));
    if (ix > max_x) ix = max_x;
    if (iy > max_y) iy = max_y;
    int x0 = ix >> 8, y0 = iy >> 8;
    int wx = ix & 255, wy = iy & 255;
    /* At the last column (or row) the weight is 0, so the neighbour does not count; stay inside the picture. */
    int sx = (sw > 1 && x0 < sw - 1) ? 3 : 0;
    size_t sy = (sh > 1 && y0 < sh - 1) ? src->stride : 0;
    const uint8_t *p = src->pixels + (size_t)y0 * src->stride + (size_t)x0 * 3;
    const uint8_t *q = p + sy;
    int w00 = (256 - wx) * (256 - wy), w01 = wx * (256 - wy), w10 = (256 - wx) * wy, w11 = wx * wy;
    out[0] = (uint8_t)((p[0] * w00 + p[sx] * w01 + q[0] * w10 + q[sx] * w11 + 32768) >> 16);
    out[1] = (uint8_t)((p[1] * w00 + p[sx + 1] * w01 + q[1] * w10 + q[sx + 1] * w11 + 32768) >> 16);
    out[2] = (uint8_t)((p[2] * w00 + p[sx + 2] * w01 + q[2] * w10 + q[sx + 2] * w11 + 32768) >> 16);
}

static void warp_rows(const warp_job *job)
{
    const rgb_image *src = job->src;
    const homography *m = job->hm;
    const int sw = src->width, sh = src->height, dw = job->dst_w;
    const size_t stride = src->stride;
    const uint8_t *base = src->pixels;
    for (int y = job->row0; y < job->row1; y++) {
        const double yc = y + 0.5;
        const double bu = m->b * yc + m->c, bv = m->e * yc + m->f, bw = m->h * yc + 1.0;
        uint8_t *out = job->dst + (size_t)y * dw * 3;
        /* Continuous coordinates to sample indices: pixel i's centre is at i + 0.5. */
        double xc = 0.5, w = m->g * xc + bw;
        double u0 = (m->a * xc + bu) / w - 0.5, v0 = (m->d * xc + bv) / w - 0.5;
        for (int x0 = 0; x0 < dw; x0 += SPAN) {
            int n = dw - x0 < SPAN ? dw - x0 : SPAN;
            double xe = x0 + n + 0.5, we = m->g * xe + bw;
            double u1 = (m->a * xe + bu) / we - 0.5, v1 = (m->d * xe + bv) / we - 0.5;
            double du = (u1 - u0) / n, dv = (v1 - v0) / n;
            double ul = u0 + du * (n - 1), vl = v0 + dv * (n - 1);
            /* Inside the picture all along, with a column to spare for the four-byte loads: 16.16 fixed point,
               no clamping, and the three channels blended two at a time in 32-bit words (7-bit weights). */
            if (u0 >= 0 && ul >= 0 && v0 >= 0 && vl >= 0 && u0 < sw - 2 && ul < sw - 2 && v0 < sh - 1 && vl < sh - 1) {
                int32_t iu = (int32_t)(u0 * 65536.0), iv = (int32_t)(v0 * 65536.0);
                const int32_t idu = (int32_t)(du * 65536.0), idv = (int32_t)(dv * 65536.0);
#if defined(__SSE2__)
                /* Per pixel: the two neighbours of a row interleaved as 16-bit lanes, one multiply-add for the
                   horizontal blend of all channels, the same for the vertical. */
                const __m128i zero = _mm_setzero_si128();
                for (int i = 0; i < n; i++, iu += idu, iv += idv, out += 3) {
                    const int xi = iu >> 16, yi = iv >> 16;
                    const int wx = (iu >> 9) & 127, wy = (iv >> 9) & 127;
                    const uint8_t *p = base + (size_t)yi * stride + (size_t)xi * 3;
                    const uint8_t *q = p + stride;
                    uint32_t a, b, c, d;
                    memcpy(&a, p, 4);
                    memcpy(&b, p + 3, 4);
                    memcpy(&c, q, 4);
                    memcpy(&d, q + 3, 4);
                    const __m128i wxv = _mm_set1_epi32((wx << 16) | (128 - wx));
                    const __m128i wyv = _mm_set1_epi32((wy << 16) | (128 - wy));
                    const __m128i top = _mm_unpacklo_epi8(_mm_unpacklo_epi8(_mm_cvtsi32_si128((int)a), _mm_cvtsi32_si128((int)b)), zero);
                    const __m128i low = _mm_unpacklo_epi8(_mm_unpacklo_epi8(_mm_cvtsi32_si128((int)c), _mm_cvtsi32_si128((int)d)), zero);
                    const __m128i ht = _mm_packs_epi32(_mm_madd_epi16(top, wxv), zero);
                    const __m128i hl = _mm_packs_epi32(_mm_madd_epi16(low, wxv), zero);
                    __m128i v = _mm_madd_epi16(_mm_unpacklo_epi16(ht, hl), wyv);
                    v = _mm_srli_epi32(_mm_add_epi32(v, _mm_set1_epi32(8192)), 14);
                    const uint32_t px = (uint32_t)_mm_cvtsi128_si32(_mm_packus_epi16(_mm_packs_epi32(v, zero), zero));
                    /* Four bytes where the next pixel of the span writes over the fourth; three for the span's last. */
                    if (i + 1 < n) memcpy(out, &px, 4);
                    else memcpy(out, &px, 3);
                }
#else
                for (int i = 0; i < n; i++, iu += idu, iv += idv, out += 3) {
                    const int xi = iu >> 16, yi = iv >> 16;
                    const uint32_t wx = (uint32_t)(iu >> 9) & 127, wy = (uint32_t)(iv >> 9) & 127;
                    const uint8_t *p = base + (size_t)yi * stride + (size_t)xi * 3;
                    const uint8_t *q = p + stride;
                    uint32_t a, b, c, d;
                    memcpy(&a, p, 4);
                    memcpy(&b, p + 3, 4);
                    memcpy(&c, q, 4);
                    memcpy(&d, q + 3, 4);
                    /* Bytes 0 and 2 (red, blue) in one word, 1 and 3 (green, unused) in the other. */
                    const uint32_t top_rb = (((a & 0xFF00FFu) * (128 - wx) + (b & 0xFF00FFu) * wx) >> 7) & 0xFF00FFu;
                    const uint32_t top_g = ((((a >> 8) & 0xFF00FFu) * (128 - wx) + ((b >> 8) & 0xFF00FFu) * wx) >> 7) & 0xFF00FFu;
                    const uint32_t low_rb = (((c & 0xFF00FFu) * (128 - wx) + (d & 0xFF00FFu) * wx) >> 7) & 0xFF00FFu;
                    const uint32_t low_g = ((((c >> 8) & 0xFF00FFu) * (128 - wx) + ((d >> 8) & 0xFF00FFu) * wx) >> 7) & 0xFF00FFu;
                    const uint32_t rb = ((top_rb * (128 - wy) + low_rb * wy + 0x400040u) >> 7) & 0xFF00FFu;
                    const uint32_t g = ((top_g * (128 - wy) + low_g * wy + 0x400040u) >> 7) & 0xFFu;
                    out[0] = (uint8_t)rb;
                    out[1] = (uint8_t)g;
                    out[2] = (uint8_t)(rb >> 16);
                }
#endif
            } else {
                for (int i = 0; i < n; i++, out += 3) sample_clamped(src, (float)(u0 + du * i), (float)(v0 + dv * i), out);
            }
            u0 = u1;
            v0 = v1;
        }
    }
}

#if !defined(_WIN32)
static void *warp_thread(void *arg)
{
    warp_rows((const warp_job *)arg);
    return NULL;
}
#endif

int mobrel_cpu_count(void)
{
#if defined(_WIN32)
    return 1;
#else
    long n = sysconf(_SC_NPROCESSORS_ONLN);
    return n < 1 ? 1 : (int)n;
#endif
}

void warp_rgb(const rgb_image *src, const homography *hm, uint8_t *dst, int dst_w, int dst_h, int threads)
{
    enum { MAX_THREADS = 8 };
    if (threads > MAX_THREADS) threads = MAX_THREADS;
    /* A thread costs more than it saves on small pictures. */
    if ((long)dst_w * dst_h < 128L * 1024) threads = 1;
    if (threads > dst_h) threads = dst_h;
    warp_job jobs[MAX_THREADS];
#if !defined(_WIN32)
    pthread_t ids[MAX_THREADS];
    int started[MAX_THREADS] = {0};
#endif
    if (threads < 1) threads = 1;
    for (int i = 0; i < threads; i++) {
        jobs[i] = (warp_job){src, hm, dst, dst_w, (int)((long)dst_h * i / threads), (int)((long)dst_h * (i + 1) / threads)};
    }
#if !defined(_WIN32)
    for (int i = 1; i < threads; i++) started[i] = pthread_create(&ids[i], NULL, warp_thread, &jobs[i]) == 0;
    warp_rows(&jobs[0]);
    for (int i = 1; i < threads; i++) {
        /* A thread that could not start leaves its rows to this one. */
        if (started[i]) pthread_join(ids[i], NULL);
        else warp_rows(&jobs[i]);
    }
#else
    for (int i = 0; i < threads; i++) warp_rows(&jobs[i]);
#endif
}
